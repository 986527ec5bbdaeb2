namespace Kerbside.Game.Content;

/// <summary>A data file of the game that cannot be used; the message is one line naming the file and the problem.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException()
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
