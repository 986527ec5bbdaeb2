using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>One line of a script, with the file and line it came from (included files keep their own).</summary>
public abstract record ScriptCommand(string File, int Line)
{
    /// <summary>"file:line", the prefix of every message about this command.</summary>
    public string Where => $"{File}:{Line}";
}

/// <summary><c>wait 1.5</c>: seconds of the game loop's real time.</summary>
internal sealed record WaitSecondsCommand(string File, int Line, double Seconds) : ScriptCommand(File, Line);

/// <summary><c>wait 30 frames</c>.</summary>
internal sealed record WaitFramesCommand(string File, int Line, int Frames) : ScriptCommand(File, Line);

/// <summary><c>click PATH</c>: pointer down on the widget, up the next frame.</summary>
internal sealed record ClickCommand(string File, int Line, string Path) : ScriptCommand(File, Line);

internal enum KeyStroke
{
    Down,
    Up,
    Tap,
}

/// <summary><c>key down|up|tap KEY</c>.</summary>
internal sealed record KeyCommand(string File, int Line, KeyStroke Stroke, Key Key) : ScriptCommand(File, Line);

/// <summary><c>hold KEY SECONDS</c>.</summary>
internal sealed record HoldCommand(string File, int Line, Key Key, double Seconds) : ScriptCommand(File, Line);

/// <summary><c>drag PATH by DX,DY over SECONDS</c>: down on the widget, moves, up at the end.</summary>
internal sealed record DragCommand(string File, int Line, string Path, Vector2 By, double Seconds) : ScriptCommand(File, Line);

/// <summary><c>expect log "TEXT" within SECONDS</c>.</summary>
internal sealed record ExpectLogCommand(string File, int Line, string Text, double Within) : ScriptCommand(File, Line);

/// <summary><c>expect active PATH</c> or <c>expect inactive PATH</c>.</summary>
internal sealed record ExpectActiveCommand(string File, int Line, string Path, bool Active) : ScriptCommand(File, Line);

/// <summary><c>expect pref "KEY" = "VALUE"</c>, or <c>expect pref "KEY" absent</c> (Value null).</summary>
internal sealed record ExpectPrefCommand(string File, int Line, string Key, string? Value) : ScriptCommand(File, Line);

/// <summary><c>expect scene "NAME"</c>.</summary>
internal sealed record ExpectSceneCommand(string File, int Line, string Scene) : ScriptCommand(File, Line);

/// <summary><c>expect text PATH "TEXT"</c>: the shown text contains TEXT.</summary>
internal sealed record ExpectTextCommand(string File, int Line, string Path, string Text) : ScriptCommand(File, Line);

/// <summary><c>expect interactable PATH</c> or <c>expect not-interactable PATH</c>.</summary>
internal sealed record ExpectInteractableCommand(string File, int Line, string Path, bool Interactable) : ScriptCommand(File, Line);

/// <summary><c>screenshot FILE</c> (windowed runs only).</summary>
internal sealed record ScreenshotCommand(string File, int Line, string Path) : ScriptCommand(File, Line);

/// <summary><c>focus off</c> or <c>focus on</c>: the window loses or regains focus, as when the player switches away.</summary>
internal sealed record FocusCommand(string File, int Line, bool Focused) : ScriptCommand(File, Line);

/// <summary><c>quit</c>: ends the run.</summary>
internal sealed record QuitCommand(string File, int Line) : ScriptCommand(File, Line);

/// <summary>A parsed script, includes expanded in place.</summary>
public sealed record Script(IReadOnlyList<ScriptCommand> Commands);
