/*
 * Turns script text into a flat list of ScriptCommand records for ScriptRunner to play, without
 * touching the scene or the run. ParseFile and Parse set up a command list and a stack of open
 * scripts, and ParseText walks the lines, cutting each into tokens with Tokenize and handing them
 * to ParseCommand through a LineReader. An include line recurses into ParseText with the same list
 * and stack, so included commands land where the include stood. Faults in the script surface as a
 * ScriptException, which stops the parse before a Script is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Reads the script language: one command a line, <c>#</c> starts a comment, texts in double
/// quotes. The whole script (with its includes) is checked before anything runs; the first
/// malformed line is refused with its file and line number.
/// </summary>
public static class ScriptParser
{
    /// <summary>Parses a script file; throws <see cref="ScriptException"/> naming the file and line of the first fault.</summary>
    public static Script ParseFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var commands = new List<ScriptCommand>();
        // The stack starts empty and includedFrom is null, which marks this as the top file:
        // faults in opening it are reported under its own path instead of an including line.
        ParseFileInto(path, commands, new Stack<string>(), includedFrom: null);
        return new Script(commands);
    }

    /// <summary>
    /// Parses script text. <paramref name="readInclude"/> gives the text of an included file
    /// (by the name the script wrote); by default includes are read from disk.
    /// </summary>
    public static Script Parse(string text, string fileName = "script", Func<string, string>? readInclude = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var includes = new Stack<string>();
        // The text's own name goes on the stack first, so that with readInclude an included text
        // that names it again is refused as a cycle.
        includes.Push(fileName);
        ParseText(text, fileName, commands, includes, readInclude);
        return new Script(commands);
    }

    /// <summary>
    /// Reads one file from disk and parses it into the shared list. The stack holds the full paths
    /// of the files now open, while messages and the search for nested includes use the path as it
    /// was given.
    /// </summary>
    private static void ParseFileInto(string path, List<ScriptCommand> commands, Stack<string> includes, string? includedFrom)
    {
        var full = Path.GetFullPath(path);
        // Comparing full paths catches a cycle even when the same file is written in two ways,
        // such as a.txt and ./a.txt. Without this check a cycle would recurse until the call stack
        // ran out.
        if (includes.Contains(full))
        {
            throw new ScriptException($"{includedFrom}: {path} includes itself");
        }
        if (Directory.Exists(full))
        {
            // Reading a folder fails with "access denied", which sends the user looking at permissions.
            throw new ScriptException(includedFrom is null ? $"{path}: is a folder, not a script file" : $"{includedFrom}: cannot include {path}: it is a folder, not a script file");
        }
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder gets a short fixed text, since the system's message would
            // repeat the full path; other read errors keep their own message.
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            throw new ScriptException(includedFrom is null ? $"{path}: {why}" : $"{includedFrom}: cannot include {path}: {why}");
        }
        includes.Push(full);
        ParseText(text, path, commands, includes, readInclude: null);
        // Popping lets a script include the same file twice in a row; only a file that is still
        // open counts as a cycle. After an exception nothing is popped, which does no harm because
        // the whole parse is given up.
        includes.Pop();
    }

    /// <summary>
    /// Adds the commands of one text to the list in line order. Line numbers start at 1 and count
    /// blank and comment lines too, so they match what an editor shows.
    /// </summary>
    private static void ParseText(string text, string file, List<ScriptCommand> commands, Stack<string> includes, Func<string, string>? readInclude)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            List<Token> tokens;
            try
            {
                // Splitting at \n leaves a \r on lines with Windows endings, which is cut here. A
                // first line of "#!" flags needs no special case: its # makes it a comment for
                // Tokenize.
                tokens = Tokenize(lines[i].TrimEnd('\r'));
            }
            catch (FormatException e)
            {
                // Tokenize knows neither file nor line, so it throws a plain FormatException and
                // the place is added here.
                throw new ScriptException($"{file}:{lineNo}: {e.Message}");
            }
            if (tokens.Count == 0)
            {
                continue;
            }
            // An include is handled here and not in ParseCommand because it yields any number of
            // commands, not exactly one. A quoted "include" does not count and is then refused by
            // ParseCommand, which wants a bare word.
            if (tokens[0] is { Quoted: false, Text: "include" })
            {
                var target = new LineReader(tokens, file, lineNo);
                target.Word("include");
                var name = target.Name("a file to include");
                target.End();
                Include(name, file, lineNo, commands, includes, readInclude);
                continue;
            }
            commands.Add(ParseCommand(new LineReader(tokens, file, lineNo)));
        }
    }

    /// <summary>
    /// Follows an include in one of two ways: through readInclude, where names are compared exactly
    /// as written, or from disk through ParseFileInto, where full paths are compared. The choice
    /// passes down unchanged to nested includes.
    /// </summary>
    private static void Include(string name, string file, int lineNo, List<ScriptCommand> commands, Stack<string> includes, Func<string, string>? readInclude)
    {
        var where = $"{file}:{lineNo}";
        if (readInclude is not null)
        {
            if (includes.Contains(name))
            {
                throw new ScriptException($"{where}: {name} includes itself");
            }
            string text;
            try
            {
                text = readInclude(name);
            }
            catch (Exception e) when (e is IOException or KeyNotFoundException)
            {
                throw new ScriptException($"{where}: cannot include {name}: no such file");
            }
            includes.Push(name);
            ParseText(text, name, commands, includes, readInclude);
            includes.Pop();
            return;
        }
        ParseFileInto(ResolveInclude(name, file), commands, includes, where);
    }

    /// <summary>An included name is read from the working folder, else beside the including file.</summary>
    private static string ResolveInclude(string name, string includingFile)
    {
        if (Path.IsPathRooted(name) || File.Exists(name))
        {
            return name;
        }
        // For "login.txt" included by "scripts/main.txt", the second place tried is
        // "scripts/login.txt". The returned path becomes the including file for the next level, so
        // nested includes are looked for beside that file in turn.
        var beside = Path.Combine(Path.GetDirectoryName(includingFile) ?? "", name);
        // When neither place has the file, the name comes back as written, so that the error from
        // ParseFileInto quotes what the script says.
        return File.Exists(beside) ? beside : name;
    }

    /// <summary>
    /// Builds one command from one line. Each branch must call End before it returns, or extra
    /// words on the line would be dropped without a message.
    /// </summary>
    private static ScriptCommand ParseCommand(LineReader r)
    {
        var (f, n) = (r.File, r.LineNo);
        var verb = r.AnyWord("a command");
        switch (verb)
        {
            case "wait":
            {
                var amount = r.Number("a number of seconds or frames");
                if (r.TryWord("frames"))
                {
                    r.End();
                    // "30" and "30.0" pass, "1.5" is refused. The upper bound keeps the cast to
                    // int exact; there is no test for negative numbers because Number accepts no
                    // sign.
                    if (amount != Math.Floor(amount) || amount > int.MaxValue)
                    {
                        throw r.Error("a number of frames is a whole number");
                    }
                    return new WaitFramesCommand(f, n, (int)amount);
                }
                r.End();
                return new WaitSecondsCommand(f, n, amount);
            }
            case "click":
            {
                var path = r.Path();
                r.End();
                return new ClickCommand(f, n, path);
            }
            case "key":
            {
                var stroke = r.AnyWord("down, up or tap") switch
                {
                    "down" => KeyStroke.Down,
                    "up" => KeyStroke.Up,
                    "tap" => KeyStroke.Tap,
                    var other => throw r.Error($"expected down, up or tap after key, got \"{other}\""),
                };
                var key = r.Key();
                r.End();
                return new KeyCommand(f, n, stroke, key);
            }
            case "hold":
            {
                var key = r.Key();
                var seconds = r.Number("a number of seconds to hold");
                r.End();
                return new HoldCommand(f, n, key, seconds);
            }
            case "drag":
            {
                var path = r.Path();
                r.Word("by");
                var by = r.Offset();
                r.Word("over");
                // Zero seconds is accepted: the runner then presses in one frame, and moves the
                // full offset and releases in the next.
                var seconds = r.Number("a number of seconds");
                r.End();
                return new DragCommand(f, n, path, by, seconds);
            }
            case "expect":
                return ParseExpect(r);
            case "screenshot":
            {
                var path = r.Name("a file to save the screenshot in");
                r.End();
                return new ScreenshotCommand(f, n, path);
            }
            case "quit":
                r.End();
                return new QuitCommand(f, n);
            case "focus":
            {
                var focused = r.AnyWord("on or off") switch
                {
                    "on" => true,
                    "off" => false,
                    var other => throw r.Error($"expected on or off after focus, got \"{other}\""),
                };
                r.End();
                return new FocusCommand(f, n, focused);
            }
            default:
                throw r.Error($"unknown command \"{verb}\"");
        }
    }

    /// <summary>
    /// Parses the rest of a line after "expect". Pairs of opposite words share one command type and
    /// differ only in its bool, so "inactive" gives Active = false.
    /// </summary>
    private static ScriptCommand ParseExpect(LineReader r)
    {
        var (f, n) = (r.File, r.LineNo);
        var what = r.AnyWord("log, active, inactive, pref, scene, text, interactable or not-interactable");
        switch (what)
        {
            case "log":
            {
                var text = r.Text("the text of the log line");
                r.Word("within");
                var seconds = r.Number("a number of seconds");
                r.End();
                return new ExpectLogCommand(f, n, text, seconds);
            }
            case "active" or "inactive":
            {
                var path = r.Path();
                r.End();
                return new ExpectActiveCommand(f, n, path, what == "active");
            }
            case "pref":
            {
                var key = r.Text("the preference key");
                // Only the bare word absent means that the key must not exist, passed on as a null
                // Value; = "absent" compares with that text instead.
                if (r.TryWord("absent"))
                {
                    r.End();
                    return new ExpectPrefCommand(f, n, key, null);
                }
                r.Word("=", "= \"VALUE\" or absent");
                var value = r.Text("the expected value");
                r.End();
                return new ExpectPrefCommand(f, n, key, value);
            }
            case "scene":
            {
                var scene = r.Text("the scene name");
                r.End();
                return new ExpectSceneCommand(f, n, scene);
            }
            case "text":
            {
                var path = r.Path();
                var text = r.Text("the expected text");
                r.End();
                return new ExpectTextCommand(f, n, path, text);
            }
            case "interactable" or "not-interactable":
            {
                var path = r.Path();
                r.End();
                return new ExpectInteractableCommand(f, n, path, what == "interactable");
            }
            default:
                throw r.Error($"unknown expectation \"{what}\"");
        }
    }

    /// <summary>
    /// Quoted is kept because quoting changes the meaning: keywords, numbers and keys must be bare,
    /// log and expected texts must be quoted, and paths and file names may be either.
    /// </summary>
    internal readonly record struct Token(string Text, bool Quoted);

    /// <summary>Splits a line into words and quoted texts (with \" and \\ inside quotes); a # outside quotes ends it.</summary>
    internal static List<Token> Tokenize(string line)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#')
            {
                break;
            }
            var sb = new StringBuilder();
            if (c == '"')
            {
                // Reads up to the closing quote. A backslash is dropped only before a quote or
                // another backslash, so "a\tb" keeps its backslash and t, while a text ending in a
                // single backslash swallows its closing quote and is reported as not closed.
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var q = line[i++];
                    if (q == '"')
                    {
                        closed = true;
                        break;
                    }
                    if (q == '\\' && i < line.Length && line[i] is '"' or '\\')
                    {
                        q = line[i++];
                    }
                    sb.Append(q);
                }
                if (!closed)
                {
                    throw new FormatException("a text in double quotes is not closed");
                }
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    throw new FormatException("a closing double quote must be followed by a space");
                }
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            // The first character is already known to be neither a space, a # nor a quote, so a
            // bare word is never empty; only a quoted text can be. A # ends the word even without
            // a space before it: Menu/Play#note gives Menu/Play.
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
            {
                if (line[i] == '"')
                {
                    throw new FormatException("a double quote inside a word; quote the whole text");
                }
                sb.Append(line[i++]);
            }
            tokens.Add(new Token(sb.ToString(), false));
        }
        return tokens;
    }

    /// <summary>Reads the tokens of one line in order, with messages that name the line.</summary>
    private sealed class LineReader(List<Token> tokens, string file, int lineNo)
    {
        /// <summary>
        /// Index of the first token not yet read. Take and TryWord move it forward, and nothing
        /// moves it back.
        /// </summary>
        private int next;

        public string File { get; } = file;

        public int LineNo { get; } = lineNo;

        /// <summary>
        /// Builds the exception without throwing it, so that callers can write throw in an
        /// expression and the compiler sees that the path ends there.
        /// </summary>
        public ScriptException Error(string message) => new($"{File}:{LineNo}: {message}");

        private Token Take(string expected)
        {
            if (next >= tokens.Count)
            {
                throw Error($"expected {expected} at the end of the line");
            }
            return tokens[next++];
        }

        public string AnyWord(string expected)
        {
            var t = Take(expected);
            return t.Quoted ? throw Error($"expected {expected}, got the text \"{t.Text}\"") : t.Text;
        }

        public void Word(string word, string? expected = null)
        {
            var t = Take(expected ?? word);
            if (t.Quoted || t.Text != word)
            {
                throw Error($"expected {expected ?? word}, got \"{t.Text}\"");
            }
        }

        /// <summary>
        /// Consumes the token only on a match, so after false the caller can try another form or
        /// let End report the word.
        /// </summary>
        public bool TryWord(string word)
        {
            if (next < tokens.Count && tokens[next] is { Quoted: false } t && t.Text == word)
            {
                next++;
                return true;
            }
            return false;
        }

        public string Text(string expected)
        {
            var t = Take($"{expected} in double quotes");
            return t.Quoted ? t.Text : throw Error($"expected {expected} in double quotes, got {t.Text}");
        }

        /// <summary>A word or a quoted text naming a file.</summary>
        public string Name(string expected)
        {
            var t = Take(expected);
            return t.Text.Length == 0 ? throw Error($"expected {expected}, got an empty text") : t.Text;
        }

        /// <summary>A path of object names separated by '/', quoted when it holds spaces.</summary>
        public string Path()
        {
            var t = Take("a path of object names");
            // Splitting at '/' gives an empty part for a leading, trailing or doubled slash, so
            // "/Home", "Home/" and "A//B" are refused. Whether an object exists there is only
            // found out when the command runs.
            if (t.Text.Length == 0 || t.Text.Split('/').Any(part => part.Length == 0))
            {
                throw Error($"\"{t.Text}\" is not a path of object names (an empty name)");
            }
            return t.Text;
        }

        public double Number(string expected)
        {
            var t = Take(expected);
            // The number style allows digits and a decimal point but no sign or exponent, so
            // results are zero or more: "1.5" passes, "-1" and "1e3" do not. The finite test is
            // still needed for words such as NaN, which TryParse accepts.
            if (t.Quoted
                || !double.TryParse(t.Text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)
                || !double.IsFinite(v))
            {
                throw Error($"expected {expected}, got \"{t.Text}\"");
            }
            return v;
        }

        public Core.Key Key()
        {
            var t = Take("a key name");
            if (t.Quoted || !KeyNames.TryParse(t.Text, out var key))
            {
                throw Error($"unknown key \"{t.Text}\" (keys: A-Z, 0-9, Escape, Enter, Space, Left, Right, Up, Down, F1-F12)");
            }
            return key;
        }

        /// <summary>
        /// Unlike Number, this accepts signs, since a drag can go left or down. The offset must be
        /// one bare word: "-600, 0" is cut at the space into two tokens, and the empty second part
        /// of "-600," is refused.
        /// </summary>
        public Vector2 Offset()
        {
            var t = Take("an offset DX,DY in pixels");
            var parts = t.Text.Split(',');
            if (t.Quoted || parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy)
                || !float.IsFinite(dx) || !float.IsFinite(dy))
            {
                throw Error($"expected an offset DX,DY in pixels such as -600,0, got \"{t.Text}\"");
            }
            return new Vector2(dx, dy);
        }

        public void End()
        {
            if (next < tokens.Count)
            {
                throw Error($"unexpected \"{tokens[next].Text}\" at the end of the line");
            }
        }
    }
}
