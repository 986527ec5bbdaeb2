namespace Kerbside.Engine.Ads;

/// <summary>A named place in the game at which the caching network serves ads.</summary>
public readonly record struct AdLocation(string Name)
{
    public static readonly AdLocation Default = new("Default");

    public override string ToString() => Name;
}
