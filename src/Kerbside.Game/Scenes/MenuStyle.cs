using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Scenes;

/// <summary>The menu's colours, in one place so every screen matches.</summary>
internal static class MenuStyle
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 0.55f);
    public static readonly Color Panel = new(0.09f, 0.12f, 0.2f, 0.92f);
    public static readonly Color PanelLight = new(0.16f, 0.21f, 0.33f, 0.95f);
    public static readonly Color Accent = new(1f, 0.62f, 0.1f);
    public static readonly Color Primary = new(0.15f, 0.55f, 0.95f);
    public static readonly Color Good = new(0.2f, 0.75f, 0.35f);
    public static readonly Color Danger = new(0.85f, 0.25f, 0.22f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.7f, 0.75f, 0.85f);
    public static readonly Color Gold = new(1f, 0.84f, 0.2f);

    /// <summary>Small print on a bright button, where light grey would not read.</summary>
    public static readonly Color InkOnBright = new(0.04f, 0.14f, 0.08f);
}
