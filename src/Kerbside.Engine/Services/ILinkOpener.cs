namespace Kerbside.Engine.Services;

/// <summary>Shows an address in the system browser. Only checked http(s) addresses reach it.</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}
