using System.Collections;

namespace Kerbside.Engine.Core;

/// <summary>
/// A component that the engine calls at fixed moments. The order of messages:
/// <list type="number">
/// <item>Awake, when its object first becomes active in the hierarchy (once);</item>
/// <item>OnEnable, each time it becomes enabled and active;</item>
/// <item>Start, once, before its first FixedUpdate or Update, only while enabled;</item>
/// <item>FixedUpdate every physics step, Update every frame, LateUpdate after routines;</item>
/// <item>OnDisable when disabled or deactivated; OnDestroy when removed (only if awoken);</item>
/// <item>OnApplicationFocus when the window gains or loses the player's attention (between input and starts);</item>
/// <item>OnApplicationQuit when the run ends.</item>
/// </list>
/// Routines it starts run until their object is deactivated or destroyed; disabling the
/// component itself leaves them running.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledLive;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }
            enabledValue = value;
            if (IsDestroyed || !gameObject.activeInHierarchy)
            {
                return;
            }
            if (value)
            {
                Lifecycle.EnableLive(this);
            }
            else
            {
                Lifecycle.DisableLive(this);
            }
        }
    }

    /// <summary>Enabled, awoken and on an active object: what receives updates once started.</summary>
    public bool isActiveAndEnabled => EnabledLive && !IsDestroyed;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>The window gained (true) or lost (false) focus, or was minimised (false); only started, enabled components hear it.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            RoutineScheduler.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Current.Invoker.Schedule(this, methodName, seconds, -1f);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        Runtime.Current.Invoker.Schedule(this, methodName, seconds, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.Current.Invoker.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Current.Invoker.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Invoker.IsPending(this, methodName);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        enabledValue = ((Behaviour)source).enabledValue;
    }
}
