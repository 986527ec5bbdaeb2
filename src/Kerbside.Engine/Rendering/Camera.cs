using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A camera looking along its transform's forward. The main camera is the enabled one with
/// the highest depth and no target view; a camera with a target view (the minimap) draws into
/// that named off-screen view instead.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 20f;

    public float nearClip = 0.1f;

    public float farClip = 500f;

    public float depth;

    public Color background = new(0.55f, 0.75f, 0.95f);

    /// <summary>Null draws to the screen; a name draws into that off-screen view.</summary>
    public string? targetView;

    public static Camera? main => RenderWorld.Current.MainCamera;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}

/// <summary>The scene's one directional light.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color color = Color.White;

    public float intensity = 1f;

    public Color ambient = new(0.35f, 0.37f, 0.42f);

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
