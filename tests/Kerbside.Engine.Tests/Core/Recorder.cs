using System.Collections;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

/// <summary>A behaviour that writes every message it gets into a shared journal as "name:Message".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = new();

    /// <summary>Runs inside the message of that name, after it is recorded.</summary>
    public Dictionary<string, Action<Recorder>> On = new();

    private void Note(string message)
    {
        Journal.Add($"{name}:{message}");
        if (On.TryGetValue(message, out var action))
        {
            action(this);
        }
    }

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update() => Note("Update");

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");

    protected internal override void OnApplicationFocus(bool hasFocus) => Note($"OnApplicationFocus({hasFocus})");

    /// <summary>A routine that notes each resumption, waiting as told between them.</summary>
    public IEnumerator Steps(string label, params object?[] waits)
    {
        Journal.Add($"{label}0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Journal.Add($"{label}{i + 1}");
        }
    }

    public void Ping() => Note("Ping");

    public void Pong() => Note("Pong");
}

internal static class RecorderExtensions
{
    /// <summary>
    /// Adds a recorder to a new object, sharing the journal; <paramref name="setup"/> runs
    /// before the object becomes active, so it can hook the first messages.
    /// </summary>
    public static Recorder Recorded(this List<string> journal, string name, bool active = true, Transform? parent = null, Action<Recorder>? setup = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null)
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        setup?.Invoke(r);
        go.SetActive(active);
        return r;
    }
}
