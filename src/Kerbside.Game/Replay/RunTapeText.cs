/*
 * Turns a run tape into text and back. Write puts out a header, the single facts, then the lists
 * in a fixed order, and closes with an end line; Read splits each line into words, picks a parser
 * by the first word and fills a new tape, throwing at the first thing it cannot accept. The header
 * has to come first and the inputs line before any change line, since changes name inputs by their
 * place on it. Numbers that a replay compares exactly are written so that they read back to the
 * same value. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>A tape that cannot be read: the message names the line and what is wrong with it.</summary>
public sealed class TapeFormatException(string message) : Exception(message);

/// <summary>
/// The saved form of a <see cref="RunTape"/>: plain text, one fact a line, so that a saved run
/// stays small, can be read by a person and is checked line by line when it is read back.
/// </summary>
public static class RunTapeText
{
    /// <summary>
    /// First word of the header, and the test for whether a text is a saved run at all; with
    /// another value here, runs saved before would be refused.
    /// </summary>
    public const string Magic = "kerbside-replay";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(RunTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var w = new StringBuilder(4096);
        w.Append(Magic).Append(' ').Append(RunTape.FormatVersion).Append('\n');
        w.Append("level ").Append(tape.Level.ToString(Inv)).Append('\n');
        w.Append("group ").Append(Quote(tape.Group)).Append('\n');
        w.Append("content ").Append(tape.Content).Append('\n');
        w.Append("seed ").Append(tape.Seed.ToString(Inv)).Append('\n');
        var s = tape.Settings;
        w.Append("settings auto-reverse=").Append(s.AutoReverse ? '1' : '0')
            .Append(" key-steer=").Append(F(s.KeySteer))
            .Append(" wheel-steer=").Append(F(s.WheelSteer))
            .Append(" wheel=").Append(s.SteeringWheel ? '1' : '0').Append('\n');
        // Written as raw bits, because the player hands this value to the clock before the first
        // frame and a rounded one could shift the physics steps.
        w.Append("carry ").Append(D(tape.Carry)).Append('\n');
        w.Append("start ").Append(tape.StartFrame.ToString(Inv)).Append('\n');
        var o = tape.Outcome;
        // Result words are the ones Outcome matches, while the reason is the enum member's own
        // name: renaming a member of FailReason makes tapes that hold the old name unreadable.
        w.Append("outcome ").Append(o.Result switch { TapeResult.Completed => "completed", TapeResult.Failed => "failed", _ => "none" })
            .Append(" reason=").Append(o.Reason.ToString())
            .Append(" stars=").Append(o.Stars.ToString(Inv))
            .Append(" hits=").Append(o.Hits.ToString(Inv))
            .Append(" used=").Append(F(o.UsedSeconds))
            .Append(" left=").Append(F(o.Remaining)).Append('\n');
        WriteFrames(w, tape.Frames);
        w.Append("inputs");
        foreach (var name in tape.Inputs)
        {
            w.Append(' ').Append(name);
        }
        w.Append('\n');
        // Changes of one settle share a line, and -1 means no line is open yet. Two changes at
        // settle 5, input 0 to 1 (pressed) and input 2 to -0.5, give "c 5 0=1! 2=-0.5". Equal
        // settles must stand together in the list: a second line for the same settle is refused on
        // reading.
        var settle = -1;
        foreach (var c in tape.Changes)
        {
            if (c.Settle != settle)
            {
                if (settle >= 0)
                {
                    w.Append('\n');
                }
                settle = c.Settle;
                w.Append("c ").Append(settle.ToString(Inv));
            }
            w.Append(' ').Append(c.Input.ToString(Inv)).Append('=').Append(F(c.Value));
            if (c.Pressed)
            {
                w.Append('!');
            }
        }
        // Closes the last change line; without any change no line was opened, and a newline here
        // would only leave a blank one.
        if (settle >= 0)
        {
            w.Append('\n');
        }
        foreach (var k in tape.Clicks)
        {
            w.Append("k ").Append(k.Frame.ToString(Inv)).Append(' ').Append(Quote(k.Path)).Append('\n');
        }
        foreach (var d in tape.Drags)
        {
            w.Append("v ").Append(d.Frame.ToString(Inv)).Append(' ').Append(F(d.Value)).Append(' ').Append(Quote(d.Path)).Append('\n');
        }
        foreach (var f in tape.Focus)
        {
            w.Append("f ").Append(f.Frame.ToString(Inv)).Append(f.Focused ? " 1" : " 0").Append('\n');
        }
        foreach (var x in tape.Checks)
        {
            w.Append("x ").Append(x.Frame.ToString(Inv)).Append(' ').Append(x.Hash.ToString("x16", Inv)).Append('\n');
        }
        // Starts at -1 so that the first pose, whose car is 0 or more, names its car; later poses
        // name one only when it differs from the pose before.
        var car = -1;
        foreach (var g in tape.Poses)
        {
            // Poses are rounded, unlike the values the replay compares: time and place to 0.01,
            // heading to 0.1. They come back close to what was recorded, not equal to it.
            w.Append("g ").Append(g.Seconds.ToString("0.00", Inv)).Append(' ').Append(g.X.ToString("0.00", Inv)).Append(' ')
                .Append(g.Z.ToString("0.00", Inv)).Append(' ').Append(g.Heading.ToString("0.0", Inv));
            if (g.Car != car)
            {
                w.Append(' ').Append(Quote(g.Car >= 0 && g.Car < tape.GhostCars.Count ? tape.GhostCars[g.Car] : "?"));
                car = g.Car;
            }
            w.Append('\n');
        }
        // Lets Read tell a complete text from one cut off in the middle.
        w.Append("end\n");
        return w.ToString();
    }

    public static RunTape Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var tape = new RunTape();
        var lines = text.Split('\n');
        // Holds the header and the keys that may stand only once. While it is empty the header is
        // still to come, so the header test below applies to the first line that is not blank.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var ended = false;
        for (var i = 0; i < lines.Length; i++)
        {
            // Accepts texts whose lines end in a carriage return and a newline.
            var line = lines[i].TrimEnd('\r');
            var n = i + 1;
            if (line.Length == 0)
            {
                continue;
            }
            // Blank lines were skipped above, so the newline after "end" passes and only real text
            // there is refused.
            if (ended)
            {
                throw Bad(n, "text after the end line");
            }
            var words = Words(line, n);
            if (seen.Count == 0)
            {
                if (words.Count != 2 || words[0] != Magic)
                {
                    throw Bad(n, "not a saved run (it does not begin with \"" + Magic + "\")");
                }
                // Checked before any other line is read, so a tape of another format is reported
                // as such and not as an unknown line.
                if (Int(words[1], n) != RunTape.FormatVersion)
                {
                    throw Bad(n, $"a saved run of format {words[1]}, this game reads format {RunTape.FormatVersion}");
                }
                seen.Add(Magic);
                continue;
            }
            var key = words[0];
            switch (key)
            {
                case "level":
                    Once(seen, key, n);
                    tape.Level = Count(One(words, n), n);
                    break;
                case "group":
                    Once(seen, key, n);
                    tape.Group = One(words, n);
                    break;
                case "content":
                    Once(seen, key, n);
                    tape.Content = One(words, n);
                    break;
                case "seed":
                    Once(seen, key, n);
                    tape.Seed = Int(One(words, n), n);
                    break;
                case "settings":
                    Once(seen, key, n);
                    tape.Settings = Settings(words, n);
                    break;
                case "carry":
                    Once(seen, key, n);
                    tape.Carry = Double(One(words, n), n);
                    break;
                case "start":
                    Once(seen, key, n);
                    tape.StartFrame = Int(One(words, n), n);
                    break;
                case "outcome":
                    Once(seen, key, n);
                    tape.Outcome = Outcome(words, n);
                    break;
                case "frames":
                    ReadFrames(tape, words, n);
                    break;
                case "inputs":
                    Once(seen, key, n);
                    // Names are taken in the order written, since a change points at its input by
                    // that place. A change line above this one fails, because the list is still
                    // empty then.
                    tape.Inputs.AddRange(words.Skip(1));
                    break;
                case "c":
                    Changes(tape, words, n);
                    break;
                case "k":
                    if (words.Count != 3)
                    {
                        throw Bad(n, "a click needs a frame and a path");
                    }
                    // Several clicks may fall in one frame, so an equal frame is allowed; the same
                    // holds for drags, while focus changes and checks take one entry a frame.
                    tape.Clicks.Add(new FrameClick(Frame(tape.Clicks.Count == 0 ? -1 : tape.Clicks[^1].Frame, words[1], n, allowSame: true), words[2]));
                    break;
                case "v":
                    if (words.Count != 4)
                    {
                        throw Bad(n, "a drag needs a frame, a value and a path");
                    }
                    tape.Drags.Add(new FrameDrag(Frame(tape.Drags.Count == 0 ? -1 : tape.Drags[^1].Frame, words[1], n, allowSame: true), Float(words[2], n), words[3]));
                    break;
                case "f":
                    if (words.Count != 3 || words[2] is not ("0" or "1"))
                    {
                        throw Bad(n, "a focus change needs a frame and 0 or 1");
                    }
                    tape.Focus.Add(new FrameFocus(Frame(tape.Focus.Count == 0 ? -1 : tape.Focus[^1].Frame, words[1], n, allowSame: false), words[2] == "1"));
                    break;
                case "x":
                    // Plain hexadecimal digits without a prefix; fewer than sixteen are accepted
                    // too.
                    if (words.Count != 3 || !ulong.TryParse(words[2], NumberStyles.AllowHexSpecifier, Inv, out var hash))
                    {
                        throw Bad(n, "a check needs a frame and a hexadecimal fingerprint");
                    }
                    tape.Checks.Add(new FrameCheck(Frame(tape.Checks.Count == 0 ? -1 : tape.Checks[^1].Frame, words[1], n, allowSame: false), hash));
                    break;
                case "g":
                    tape.Poses.Add(Pose(tape, words, n));
                    break;
                case "end":
                    ended = true;
                    break;
                default:
                    throw Bad(n, $"unknown line \"{key}\"");
            }
        }
        // The start line is not asked for: without it StartFrame keeps its default of -1, no
        // countdown. Frames may span several lines and are not in the set, so they are checked by
        // their count below.
        foreach (var required in (string[])["level", "group", "content", "seed", "settings", "carry", "outcome", "inputs"])
        {
            if (!seen.Contains(required))
            {
                // An empty set here means that not even a header was found, only blank lines.
                throw new TapeFormatException(seen.Count == 0 ? "empty, not a saved run" : $"the \"{required}\" line is missing");
            }
        }
        if (!ended)
        {
            throw new TapeFormatException("cut short: the \"end\" line is missing");
        }
        if (tape.Frames.Count == 0)
        {
            throw new TapeFormatException("the run has no frames");
        }
        return tape;
    }

    /// <summary>
    /// Puts up to 32 runs on a line, each line beginning with the key again; 40 runs make one line
    /// of 32 and one of 8. An empty list writes nothing.
    /// </summary>
    private static void WriteFrames(StringBuilder w, List<FrameRun> frames)
    {
        const int PerLine = 32;
        for (var i = 0; i < frames.Count; i++)
        {
            w.Append(i % PerLine == 0 ? "frames " : " ");
            var r = frames[i];
            var ticks = r.Delta * RunTape.TicksPerSecond;
            var whole = Math.Round(ticks);
            // Ticks are used only if dividing them again gives the very same double, as the reader
            // will do. A frame of 1/60 s is 10 ticks and is written "10"; 0.0123 s is 7.38 ticks,
            // rounds to 7, does not match and goes out as raw bits.
            if (whole >= 0 && whole < 1e6 && (whole / RunTape.TicksPerSecond).Equals(r.Delta))
            {
                w.Append(((long)whole).ToString(Inv));
            }
            else
            {
                w.Append(D(r.Delta));
            }
            if (r.Count > 1)
            {
                // Three frames of 10 ticks become "10*3"; a single one has no star.
                w.Append('*').Append(r.Count.ToString(Inv));
            }
            if (i % PerLine == PerLine - 1 || i == frames.Count - 1)
            {
                w.Append('\n');
            }
        }
    }

    private static void ReadFrames(RunTape tape, List<string> words, int n)
    {
        if (words.Count < 2)
        {
            throw Bad(n, "a frames line needs at least one frame length");
        }
        for (var i = 1; i < words.Count; i++)
        {
            var word = words[i];
            var star = word.IndexOf('*', StringComparison.Ordinal);
            var count = star < 0 ? 1 : Int(word[(star + 1)..], n);
            var length = star < 0 ? word : word[..star];
            if (count < 1)
            {
                throw Bad(n, $"\"{word}\": a frame length repeats at least once");
            }
            // A leading x marks raw bits, anything else is whole ticks. This is the division the
            // writer tested with, so the result has the same bits, which matters because the
            // player ends a replay whose frame length is not exactly equal.
            var delta = length.StartsWith('x') ? Double(length, n) : Int(length, n) / RunTape.TicksPerSecond;
            // Written as a negated range so that a value which compares false with everything
            // would be refused as well. Zero is allowed, 10 is not.
            if (!(delta >= 0 && delta < 10))
            {
                throw Bad(n, $"\"{word}\": a frame lasts 0 to 10 seconds");
            }
            for (var k = 0; k < count; k++)
            {
                // Adding frame by frame lets the tape merge equal neighbours, also across two
                // frames lines, so "10 10*2" becomes one run of 3.
                tape.AddFrame(delta);
            }
        }
    }

    private static void Changes(RunTape tape, List<string> words, int n)
    {
        if (words.Count < 3)
        {
            throw Bad(n, "a change line needs a settle and at least one input=value");
        }
        // Each change line must have a later settle than the one before; the player applies
        // changes from the front of the list and stops at the first that is not yet due.
        var settle = Frame(tape.Changes.Count == 0 ? -1 : tape.Changes[^1].Settle, words[1], n, allowSame: false);
        for (var i = 2; i < words.Count; i++)
        {
            var word = words[i];
            var pressed = word.EndsWith('!');
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            // Refuses a word with no equals sign and one with nothing before it.
            if (eq <= 0)
            {
                throw Bad(n, $"\"{word}\" is not input=value");
            }
            var input = Count(word[..eq], n);
            // The player uses this number as an index into arrays as long as the inputs list, so
            // one outside it has to be stopped here.
            if (input >= tape.Inputs.Count)
            {
                throw Bad(n, $"input {input} is not on the inputs line");
            }
            // Leaves out the closing "!" if there is one: "2=-0.5!" gives input 2, value -0.5,
            // pressed.
            var value = Float(word[(eq + 1)..(pressed ? word.Length - 1 : word.Length)], n);
            // A finite value out of range is pulled in and not refused, so "3=1.5" is read as 1.
            tape.Changes.Add(new InputChange(settle, input, Math.Clamp(value, -1f, 1f), pressed));
        }
    }

    private static GhostPose Pose(RunTape tape, List<string> words, int n)
    {
        if (words.Count is not (5 or 6))
        {
            throw Bad(n, "a ghost pose needs seconds, x, z, a heading and (when it changes) the car");
        }
        if (words.Count == 5 && tape.Poses.Count == 0)
        {
            throw Bad(n, "the first ghost pose names no car");
        }
        // With no pose yet this is all zeros, so the first pose may not lie before 0 seconds.
        var before = tape.Poses.Count == 0 ? default : tape.Poses[^1];
        var seconds = Float(words[1], n);
        // Equal times pass, as two close poses can round to the same hundredth.
        if (seconds < before.Seconds)
        {
            throw Bad(n, $"a ghost pose at {words[1]} s comes after one at {before.Seconds.ToString(Inv)} s");
        }
        var car = before.Car;
        if (words.Count == 6)
        {
            // Cars are numbered in the order the text first names them, and a car named again gets
            // its earlier number. The numbers can differ from those of the tape that was written,
            // but each pose still leads to the same name.
            car = tape.GhostCars.IndexOf(words[5]);
            if (car < 0)
            {
                car = tape.GhostCars.Count;
                tape.GhostCars.Add(words[5]);
            }
        }
        return new GhostPose(seconds, Float(words[2], n), Float(words[3], n), Float(words[4], n), car);
    }

    private static TapeSettings Settings(List<string> words, int n)
    {
        // The pairs are looked up by name, so their order on the line is free and a name not asked
        // for is ignored.
        var values = Pairs(words, n);
        return new TapeSettings(
            Flag(Need(values, "auto-reverse", n), n),
            Float(Need(values, "key-steer", n), n),
            Float(Need(values, "wheel-steer", n), n),
            Flag(Need(values, "wheel", n), n));
    }

    private static TapeOutcome Outcome(List<string> words, int n)
    {
        if (words.Count < 2)
        {
            throw Bad(n, "the outcome is missing");
        }
        var result = words[1] switch
        {
            "completed" => TapeResult.Completed,
            "failed" => TapeResult.Failed,
            "none" => TapeResult.None,
            _ => throw Bad(n, $"\"{words[1]}\" is not completed, failed or none"),
        };
        // Drops the key so that the result word takes first place, the one Pairs passes over.
        var values = Pairs(words.Skip(1).ToList(), n);
        // Enum parsing also takes bare numbers, so the second test refuses a number that no member
        // has.
        if (!Enum.TryParse<FailReason>(Need(values, "reason", n), out var reason) || !Enum.IsDefined(reason))
        {
            throw Bad(n, $"\"{values["reason"]}\" is not a reason to fail");
        }
        return new TapeOutcome(result, reason, Count(Need(values, "stars", n), n), Count(Need(values, "hits", n), n),
            Float(Need(values, "used", n), n), Float(Need(values, "left", n), n));
    }

    /// <summary>
    /// Reads name=value words from the second on, splitting at the first equals sign. A name that
    /// comes twice is an error, not an override.
    /// </summary>
    private static Dictionary<string, string> Pairs(List<string> words, int n)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 1; i < words.Count; i++)
        {
            var eq = words[i].IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !values.TryAdd(words[i][..eq], words[i][(eq + 1)..]))
            {
                throw Bad(n, $"\"{words[i]}\" is not a new name=value");
            }
        }
        return values;
    }

    private static string Need(Dictionary<string, string> values, string name, int n) =>
        values.TryGetValue(name, out var v) ? v : throw Bad(n, $"\"{name}=\" is missing");

    /// <summary>Frames and steps only go forward, so a replay can walk each list once.</summary>
    private static int Frame(int previous, string word, int n, bool allowSame)
    {
        // An empty list passes -1 as previous, so frame 0 is accepted first. After 12, another 12
        // passes only with allowSame, and 11 never does. The player waits for the entry at its
        // cursor to match the current frame, so one that went back would hold up all entries
        // behind it.
        var f = Count(word, n);
        if (f < previous || (f == previous && !allowSame))
        {
            throw Bad(n, $"frame {f} comes after {previous}");
        }
        return f;
    }

    private static void Once(HashSet<string> seen, string key, int n)
    {
        if (!seen.Add(key))
        {
            throw Bad(n, $"a second \"{key}\" line");
        }
    }

    private static string One(List<string> words, int n) =>
        words.Count == 2 ? words[1] : throw Bad(n, $"\"{words[0]}\" takes one value");

    private static bool Flag(string word, int n) => word switch
    {
        "1" => true,
        "0" => false,
        _ => throw Bad(n, $"\"{word}\" is not 0 or 1"),
    };

    /// <summary>
    /// Takes only digits and a leading sign, in the invariant culture; spaces, separators and
    /// values beyond an int are refused.
    /// </summary>
    private static int Int(string word, int n) =>
        int.TryParse(word, NumberStyles.AllowLeadingSign, Inv, out var v) ? v : throw Bad(n, $"\"{word}\" is not a whole number");

    private static int Count(string word, int n)
    {
        var v = Int(word, n);
        return v >= 0 ? v : throw Bad(n, $"\"{word}\" is negative");
    }

    /// <summary>
    /// The finite test matters because parsing can succeed with infinity or not-a-number, which
    /// would then spread through the inputs and settings.
    /// </summary>
    private static float Float(string word, int n) =>
        float.TryParse(word, NumberStyles.Float, Inv, out var v) && float.IsFinite(v) ? v : throw Bad(n, $"\"{word}\" is not a number");

    /// <summary>A double kept bit for bit, as "x" and its sixteen hexadecimal digits.</summary>
    private static double Double(string word, int n) =>
        word.Length == 17 && word[0] == 'x' && long.TryParse(word.AsSpan(1), NumberStyles.AllowHexSpecifier, Inv, out var bits)
            && double.IsFinite(BitConverter.Int64BitsToDouble(bits))
            ? BitConverter.Int64BitsToDouble(bits)
            : throw Bad(n, $"\"{word}\" is not x and sixteen hexadecimal digits");

    /// <summary>
    /// The counterpart of Double: 1.0 is written as x3ff0000000000000.
    /// </summary>
    private static string D(double v) => "x" + BitConverter.DoubleToInt64Bits(v).ToString("x16", Inv);

    // The shortest text that reads back as the same float.
    private static string F(float v) => v.ToString(Inv);

    /// <summary>
    /// Quotes only where Words would otherwise split or misread the text; an empty text becomes two
    /// quotes so that it still counts as a word. Backslashes are doubled before quotes are escaped,
    /// or the backslashes added for the quotes would be doubled too.
    /// </summary>
    private static string Quote(string s) =>
        s.Length > 0 && s.IndexOfAny([' ', '"', '\\', '\t']) < 0 ? s : "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Splits at spaces, with quoted words unescaped. A quote opens a quoted word only at a word's
    /// beginning; inside a bare word it is an ordinary character.
    /// </summary>
    private static List<string> Words(string line, int n)
    {
        var words = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (line[i] == ' ')
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var ch = line[i++];
                    // The character after a backslash is taken as it stands, so an escaped quote
                    // does not close the word.
                    if (ch == '\\' && i < line.Length)
                    {
                        sb.Append(line[i++]);
                    }
                    else if (ch == '"')
                    {
                        closed = true;
                        break;
                    }
                    else
                    {
                        sb.Append(ch);
                    }
                }
                // Tells a closing quote as the last character from a line that ran out first.
                if (!closed)
                {
                    throw Bad(n, "a quoted text is not closed");
                }
                words.Add(sb.ToString());
                continue;
            }
            var start = i;
            while (i < line.Length && line[i] != ' ')
            {
                i++;
            }
            words.Add(line[start..i]);
        }
        // Gives back at least one word, which is why callers may read the first without a check.
        return words.Count == 0 ? throw Bad(n, "a line of spaces") : words;
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller, so it fits in switch arms and
    /// conditional expressions. Lines are counted from 1.
    /// </summary>
    private static TapeFormatException Bad(int line, string what) => new($"line {line}: {what}");
}
