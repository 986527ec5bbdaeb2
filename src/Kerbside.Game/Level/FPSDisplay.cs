using System.Globalization;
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

    static FPSDisplay() => RunStatics.Register(static () =>
    {
        _instance = null;
        isCreated = false;
    });

    public static FPSDisplay? Instance => PersistentManager.Lookup(ref _instance);

    /// <summary>The smoothed real frame time in seconds.</summary>
    public float smoothedFrameTime => deltaTime;

    /// <summary>The text the overlay shows now (made anew only when a shown figure changes).</summary>
    public string Text
    {
        get
        {
            var ms = deltaTime * 1000f;
            var fps = 1f / deltaTime;
            var key = (MathF.Round(ms, 1), MathF.Round(fps));
            if (text is null || !key.Equals(shown))
            {
                shown = key;
                text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
            }
            return text;
        }
    }

    protected override void Awake()
    {
        PersistentManager.Register(this, ref _instance, ref isCreated);
        visible = PlayerSettings.FrameTimeOverlayOn();
    }

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetActionDown(GameAction.ToggleOverlay))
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
