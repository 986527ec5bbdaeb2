using Kerbside.Engine.Core;

namespace Kerbside.Engine.Services;

/// <summary>Who the application is, for addresses that name it (an app-store page).</summary>
public sealed record ApplicationInfo(string Identifier);

/// <summary>The game's door to the application: its identifier, the system browser and quitting.</summary>
public static class Application
{
    /// <summary>The application identifier; empty when the run registered none.</summary>
    public static string identifier => Runtime.Current.GetService<ApplicationInfo>()?.Identifier ?? "";

    /// <summary>
    /// Opens an http or https address in the system browser. Anything else is refused with a
    /// log line; so is a run without an opener.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!LinkAddress.TryParse(url, out var address))
        {
            Log.Error($"refusing to open \"{url}\": only http and https addresses are opened");
            return;
        }
        if (Runtime.Current.GetService<ILinkOpener>() is not { } opener)
        {
            Log.Error($"cannot open {address.AbsoluteUri}: no link opener in this run");
            return;
        }
        opener.Open(address);
    }

    /// <summary>Whether the window has the player's attention (false while it is out of focus or minimised).</summary>
    public static bool isFocused => Runtime.Current.Input.Focused;

    /// <summary>Ends the run: the window closes or the headless run returns, at the end of this frame's loop.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
}
