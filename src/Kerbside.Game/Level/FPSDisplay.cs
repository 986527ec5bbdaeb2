using System.Globalization;
using System.Runtime.InteropServices;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The frame-time read-out in the top-left corner; one instance for the whole run. It smooths
/// the real frame time, so it keeps running while the game is paused. F3 and the settings hide
/// and show it, and the choice is saved.
/// </summary>
public sealed class FPSDisplay : Behaviour, IOnGui
{
    public static FPSDisplay? _instance;
    private static bool isCreated;

    /// <summary>Drawn in the corner; F3 switches it.</summary>
    public bool visible = true;

    private readonly GuiStyle style = new() { alignment = TextAnchor.UpperLeft, textColor = new Color(0f, 0f, 0.5f, 1f) };
    private float deltaTime;
    private string? text;
    private (float Ms, float Fps) shown = (float.NaN, float.NaN);
    private readonly char[] scratch = new char[40];
    private readonly string?[] byLength = new string?[41];

    static FPSDisplay() => RunStatics.Register(static () =>
    {
        _instance = null;
        isCreated = false;
    });

    public static FPSDisplay? Instance => PersistentManager.Lookup(ref _instance);

    /// <summary>The smoothed real frame time in seconds.</summary>
    public float smoothedFrameTime => deltaTime;

    /// <summary>
    /// The text the overlay shows now, rewritten only when a shown figure changes. The figures
    /// change nearly every frame, so the display owns one string per text length and writes
    /// each new text over the one of its length: the read-out allocates nothing once it has
    /// shown each length. A caller that keeps the string sees it change.
    /// </summary>
    public string Text
    {
        get
        {
            var ms = MathF.Min(deltaTime * 1000f, 99_999f);
            var fps = 1f / deltaTime;
            var key = (MathF.Round(ms, 1), MathF.Round(fps));
            if (text is null || !key.Equals(shown))
            {
                shown = key;
                text = Write(ms, fps);
            }
            return text;
        }
    }

    private string Write(float ms, float fps)
    {
        var s = scratch.AsSpan();
        ms.TryFormat(s, out var n, "0.0", CultureInfo.InvariantCulture);
        n += Append(s[n..], " ms (");
        fps.TryFormat(s[n..], out var w, "0.", CultureInfo.InvariantCulture);
        n += w;
        n += Append(s[n..], " fps)");
        var owned = byLength[n] ??= new string(' ', n);
        s[..n].CopyTo(MemoryMarshal.AsMemory(owned.AsMemory()).Span);
        return owned;
    }

    private static int Append(Span<char> into, string part)
    {
        part.CopyTo(into);
        return part.Length;
    }

    protected override void Awake()
    {
        PersistentManager.Register(this, ref _instance, ref isCreated);
        visible = PlayerSettings.FrameTimeOverlayOn();
    }

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetActionDown(GameActions.ToggleOverlay))
        {
            visible = !visible;
            PlayerSettings.SetFrameTimeOverlay(visible);
        }
    }

    public void OnGUI()
    {
        if (!visible)
        {
            return;
        }
        var w = Screen.width;
        var h = Screen.height;
        var size = h * 2 / 100;
        style.fontSize = size;
        Gui.Label(new Rect(0, 0, w, size), Text, style);
    }
}
