namespace Kerbside.Engine.Services;

/// <summary>Remembers the addresses it was asked to open instead of opening them: tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        opened.Add(address.AbsoluteUri);
    }
}
