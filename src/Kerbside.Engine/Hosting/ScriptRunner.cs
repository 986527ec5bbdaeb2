using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Plays a script into a run as its input source. At the start of each frame it carries on
/// with the current command: expectations are checked against the state the previous frame
/// left; a command that feeds input (a key, a pointer press) feeds it into this frame, and
/// the next command waits for the next frame, so that it sees what the input did. Clicks and
/// drags are pointer events that the widget router handles like any other.
/// </summary>
public sealed class ScriptRunner : IInputSource
{
    private const double Tolerance = 1e-9;
    private readonly List<ScriptCommand> commands;
    private readonly Func<ScriptCommand?>? more;
    private readonly Runtime runtime;
    private readonly LogCapture log;
    private int index;
    private int logCursor;
    private int phase;
    private double startTime;
    private int startFrame;
    private Vector2 point;

    /// <param name="log">The capture that <c>expect log</c> reads; attach it to the log before the run's first scene is built.</param>
    /// <param name="more">
    /// Asked for the next command whenever the script has run out, at the moment that command
    /// would start had it been written there (a generator of input); the script ends when it gives null.
    /// </param>
    public ScriptRunner(Script script, Runtime runtime, LogCapture log, Func<ScriptCommand?>? more = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(log);
        commands = new List<ScriptCommand>(script.Commands);
        this.more = more;
        this.runtime = runtime;
        this.log = log;
    }

    /// <summary>True once the script has ended, quit, or failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>The one line that says what failed, or null.</summary>
    public string? Failure { get; private set; }

    public bool Failed => Failure is not null;

    /// <summary>The command being carried out, or null when the script is over.</summary>
    public ScriptCommand? Current => index < commands.Count ? commands[index] : null;

    /// <summary>Ends the script with a failure (the host does so when the run stops before the script does).</summary>
    public void Fail(string message)
    {
        if (!Finished)
        {
            Failure = Current is { } c ? $"{c.Where}: {message}" : message;
            Finished = true;
        }
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        while (!Finished)
        {
            if (index >= commands.Count && more?.Invoke() is { } next)
            {
                // A generator may run for ever: keep only the command being carried out.
                commands.Clear();
                index = 0;
                commands.Add(next);
            }
            if (index >= commands.Count)
            {
                Finished = true;
                return;
            }
            var command = commands[index];
            Outcome outcome;
            try
            {
                outcome = Continue(command, state);
            }
            catch (ScriptException e)
            {
                Failure = $"{command.Where}: {e.Message}";
                Finished = true;
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
            {
                // A fault behind a service (a widget driver, the store) still ends the run with one line.
                Failure = $"{command.Where}: {e.GetType().Name}: {e.Message}";
                Finished = true;
                return;
            }
            if (outcome == Outcome.Waiting)
            {
                return;
            }
            index++;
            phase = 0;
            if (outcome == Outcome.DoneFedInput)
            {
                if (index >= commands.Count && more is null)
                {
                    Finished = true;
                }
                return;
            }
        }
    }

    private enum Outcome
    {
        /// <summary>Still going; come back next frame.</summary>
        Waiting,

        /// <summary>Done; the next command may run at once.</summary>
        Done,

        /// <summary>Done, having fed input into this frame; the next command runs next frame.</summary>
        DoneFedInput,
    }

    private double Now => runtime.Time.RealTime;

    private bool FirstCall()
    {
        if (phase != 0)
        {
            return false;
        }
        phase = 1;
        startTime = Now;
        startFrame = runtime.Time.FrameCount;
        return true;
    }

    private bool Elapsed(double seconds) => Now + Tolerance >= startTime + seconds;

    private Outcome Continue(ScriptCommand command, InputState input)
    {
        switch (command)
        {
            case WaitSecondsCommand w:
                FirstCall();
                return Elapsed(w.Seconds) ? Outcome.Done : Outcome.Waiting;
            case WaitFramesCommand w:
                FirstCall();
                return runtime.Time.FrameCount >= startFrame + w.Frames ? Outcome.Done : Outcome.Waiting;
            case KeyCommand k:
                return Key(k, input);
            case HoldCommand h:
                if (FirstCall())
                {
                    input.Apply(new InputEvent(InputEventKind.KeyDown, h.Key));
                    return Outcome.Waiting;
                }
                if (!Elapsed(h.Seconds))
                {
                    return Outcome.Waiting;
                }
                input.Apply(new InputEvent(InputEventKind.KeyUp, h.Key));
                return Outcome.DoneFedInput;
            case ClickCommand c:
                if (FirstCall())
                {
                    point = Widgets("click").PointerTarget(c.Path);
                    input.Apply(new InputEvent(InputEventKind.PointerDown, Position: point));
                    return Outcome.Waiting;
                }
                input.Apply(new InputEvent(InputEventKind.PointerUp, Position: point));
                return Outcome.DoneFedInput;
            case DragCommand d:
                return Drag(d, input);
            case ExpectLogCommand e:
                return ExpectLog(e);
            case ExpectActiveCommand e:
                ExpectActive(e);
                return Outcome.Done;
            case ExpectPrefCommand e:
                ExpectPref(e);
                return Outcome.Done;
            case ExpectSceneCommand e:
                if (runtime.Scenes.ActiveName != e.Scene)
                {
                    throw new ScriptException($"expected scene \"{e.Scene}\", but the scene is \"{runtime.Scenes.ActiveName}\"");
                }
                return Outcome.Done;
            case ExpectTextCommand e:
            {
                var shown = Widgets("expect text").TextAt(e.Path);
                if (!shown.Contains(e.Text, StringComparison.Ordinal))
                {
                    throw new ScriptException($"expected the text at \"{e.Path}\" to contain \"{e.Text}\", but it is \"{shown}\"");
                }
                return Outcome.Done;
            }
            case ExpectInteractableCommand e:
                if (Widgets(e.Interactable ? "expect interactable" : "expect not-interactable").IsInteractable(e.Path) != e.Interactable)
                {
                    throw new ScriptException(e.Interactable
                        ? $"expected \"{e.Path}\" to be interactable, but it is not"
                        : $"expected \"{e.Path}\" not to be interactable, but it is");
                }
                return Outcome.Done;
            case ScreenshotCommand s:
            {
                var taker = runtime.GetService<IScreenshotTaker>()
                    ?? throw new ScriptException("screenshot needs a window; this run is headless");
                taker.Save(s.Path);
                // The picture is taken once this frame is drawn: the next line's input waits a frame, or it would be in it.
                return Outcome.DoneFedInput;
            }
            case FocusCommand focus:
                input.SetFocused(focus.Focused);
                return Outcome.DoneFedInput;
            case QuitCommand:
                runtime.RequestQuit();
                Finished = true;
                return Outcome.Done;
            default:
                throw new ScriptException($"cannot run {command.GetType().Name}");
        }
    }

    private Outcome Key(KeyCommand k, InputState input)
    {
        switch (k.Stroke)
        {
            case KeyStroke.Down:
                input.Apply(new InputEvent(InputEventKind.KeyDown, k.Key));
                return Outcome.DoneFedInput;
            case KeyStroke.Up:
                input.Apply(new InputEvent(InputEventKind.KeyUp, k.Key));
                return Outcome.DoneFedInput;
            default:
                if (FirstCall())
                {
                    input.Apply(new InputEvent(InputEventKind.KeyDown, k.Key));
                    return Outcome.Waiting;
                }
                input.Apply(new InputEvent(InputEventKind.KeyUp, k.Key));
                return Outcome.DoneFedInput;
        }
    }

    private Outcome Drag(DragCommand d, InputState input)
    {
        if (FirstCall())
        {
            point = Widgets("drag").PointerTarget(d.Path);
            input.Apply(new InputEvent(InputEventKind.PointerDown, Position: point));
            return Outcome.Waiting;
        }
        var t = d.Seconds <= 0 ? 1.0 : Math.Min(1.0, (Now - startTime) / d.Seconds);
        if (Elapsed(d.Seconds))
        {
            t = 1.0;
        }
        var at = point + (d.By * (float)t);
        input.Apply(new InputEvent(InputEventKind.PointerMove, Position: at));
        if (t < 1.0)
        {
            return Outcome.Waiting;
        }
        input.Apply(new InputEvent(InputEventKind.PointerUp, Position: at));
        return Outcome.DoneFedInput;
    }

    /// <summary>Looks for the text in the lines logged since the run began, after the line the previous <c>expect log</c> matched.</summary>
    private Outcome ExpectLog(ExpectLogCommand e)
    {
        FirstCall();
        var entries = log.Entries;
        for (var i = logCursor; i < entries.Count; i++)
        {
            if (entries[i].Line.Contains(e.Text, StringComparison.Ordinal))
            {
                logCursor = i + 1;
                return Outcome.Done;
            }
        }
        if (Elapsed(e.Within))
        {
            throw new ScriptException($"expected a log line containing \"{e.Text}\" within {e.Within:0.###} s; none came");
        }
        return Outcome.Waiting;
    }

    private static void ExpectActive(ExpectActiveCommand e)
    {
        if (e.Active)
        {
            if (ScenePaths.FindAll(e.Path, activeOnly: true).Count == 0)
            {
                var all = ScenePaths.FindAll(e.Path, activeOnly: false);
                throw new ScriptException(all.Count == 0
                    ? $"expected \"{e.Path}\" active, but there is no object at that path"
                    : $"expected \"{e.Path}\" active, but it is inactive ({ScenePaths.Describe(all)})");
            }
            return;
        }
        var found = ScenePaths.FindAll(e.Path, activeOnly: false);
        if (found.Count == 0)
        {
            throw new ScriptException($"expected \"{e.Path}\" inactive, but there is no object at that path");
        }
        var active = found.FindAll(static g => g.activeInHierarchy);
        if (active.Count > 0)
        {
            throw new ScriptException($"expected \"{e.Path}\" inactive, but it is active ({ScenePaths.Describe(active)})");
        }
    }

    private void ExpectPref(ExpectPrefCommand e)
    {
        var prefs = runtime.GetService<IPreferenceReader>()
            ?? throw new ScriptException("expect pref needs the preference store, which this run does not have");
        var actual = prefs.Read(e.Key);
        if (e.Value is null)
        {
            if (actual is not null)
            {
                throw new ScriptException($"expected pref \"{e.Key}\" absent, but it is \"{actual}\"");
            }
            return;
        }
        if (actual != e.Value)
        {
            throw new ScriptException(actual is null
                ? $"expected pref \"{e.Key}\" = \"{e.Value}\", but it is absent"
                : $"expected pref \"{e.Key}\" = \"{e.Value}\", but it is \"{actual}\"");
        }
    }

    private IWidgetDriver Widgets(string command) =>
        runtime.GetService<IWidgetDriver>()
        ?? throw new ScriptException($"{command} needs the widget toolkit, which this run does not have");
}
