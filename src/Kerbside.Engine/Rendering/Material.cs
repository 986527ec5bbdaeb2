using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A material instance owned by one renderer: changing it changes only that object.
/// Texture offsets are kept per named property ("_MainTex"), as scrolling effects set them.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    public Material()
    {
    }

    public Material(Color color, TextureId texture = default)
    {
        this.color = color;
        this.texture = texture;
    }

    public Color color { get; set; } = Color.White;

    public TextureId texture { get; set; }

    /// <summary>How often the texture repeats across the surface.</summary>
    public Vector2 textureScale { get; set; } = Vector2.One;

    /// <summary>Light it gives off regardless of the scene's light (a glowing pad).</summary>
    public Color emission { get; set; } = Color.Black;

    /// <summary>0 is matt; towards 1 the light leaves a tighter, brighter highlight (car paint, glass).</summary>
    public float smoothness { get; set; }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public void SetTextureOffset(string property, Vector2 offset) => offsets[property] = offset;

    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    public Material Copy()
    {
        var m = new Material(color, texture) { textureScale = textureScale, emission = emission, smoothness = smoothness };
        foreach (var (k, v) in offsets)
        {
            m.offsets[k] = v;
        }
        return m;
    }
}
