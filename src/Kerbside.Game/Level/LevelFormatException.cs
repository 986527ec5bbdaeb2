namespace Kerbside.Game.Level;

/// <summary>
/// A level file that cannot be played: the message is one line naming the file, the field
/// and what is wrong with it, fit to be shown to the level's author as it is.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public LevelFormatException()
        : this("?", "?", "invalid level file")
    {
    }

    public LevelFormatException(string message)
        : this("?", "?", message)
    {
    }

    public LevelFormatException(string message, Exception inner)
        : base(message, inner)
    {
        File = "?";
        Field = "?";
        Problem = message;
    }

    /// <summary>The file name (not the whole path), as the author knows it.</summary>
    public string File { get; }

    /// <summary>The field's path within the file, like <c>vehicles[1].heading</c>; "(file)" for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }
}
