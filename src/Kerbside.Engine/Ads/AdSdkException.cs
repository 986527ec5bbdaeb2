namespace Kerbside.Engine.Ads;

/// <summary>A failure that an ad network raises from one of its calls.</summary>
internal sealed class AdSdkException : Exception
{
    public AdSdkException(string message)
        : base(message)
    {
    }

    public AdSdkException()
    {
    }

    public AdSdkException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
