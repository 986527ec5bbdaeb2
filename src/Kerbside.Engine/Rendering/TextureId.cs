namespace Kerbside.Engine.Rendering;

/// <summary>
/// A surface texture, by its place in the <see cref="TextureCatalog"/>. None come from files:
/// the renderer paints each with the function it was registered with.
/// </summary>
public readonly record struct TextureId(int Index)
{
    /// <summary>No texture: the surface shows its material's colour alone.</summary>
    public static readonly TextureId None;

    /// <summary>The name the texture was registered with.</summary>
    public override string ToString() => TextureCatalog.NameOf(this);
}
