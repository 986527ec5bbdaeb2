using System.Numerics;

namespace Kerbside.Engine.Hosting;

/// <summary>A script step that cannot be carried out; the message is shown to the script's author.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException()
    {
    }

    public ScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// What scripts need from the widget toolkit, registered as a run service by it. Paths are
/// tails of object paths as the script language defines them.
/// </summary>
public interface IWidgetDriver
{
    /// <summary>
    /// The screen point (pixels) where a pointer lands on the widget at the path, after checking
    /// that it is active, interactable and not covered there; throws <see cref="ScriptException"/> otherwise.
    /// </summary>
    Vector2 PointerTarget(string path);

    /// <summary>The text shown by the text widget at the path or the first one under it.</summary>
    string TextAt(string path);

    bool IsInteractable(string path);
}

/// <summary>Saves the last drawn frame; registered by a windowed host.</summary>
public interface IScreenshotTaker
{
    void Save(string path);
}
