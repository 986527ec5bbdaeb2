namespace Kerbside.Engine.Storage;

public enum PreferenceFileProblem
{
    /// <summary>The file is not a readable store: garbage, truncated, corrupted or another program's database.</summary>
    Unreadable,

    /// <summary>The file or its folder cannot be created or written.</summary>
    Unwritable,

    /// <summary>The file was saved by a newer version of the game, whose schema this one does not know.</summary>
    Newer,
}

/// <summary>Why a preference file could not be used; the message names the problem without the path.</summary>
public sealed class PreferenceFileException : Exception
{
    public PreferenceFileException(PreferenceFileProblem problem, string message, Exception? inner = null)
        : base(message, inner)
    {
        Problem = problem;
    }

    public PreferenceFileException()
    {
    }

    public PreferenceFileException(string message)
        : base(message)
    {
    }

    public PreferenceFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public PreferenceFileProblem Problem { get; }
}
