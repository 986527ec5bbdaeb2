using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Scenes;

namespace Kerbside.Reliability;

/// <summary>What the reliability drivers read off the screen: the widgets a player could use now, by script paths.</summary>
public sealed class ScreenReader(Runtime runtime)
{
    public readonly record struct Widget(string Name, string Path, bool Draggable);

    /// <summary>Every active control and scroll view, by the shortest path that names it alone.</summary>
    public List<Widget> Widgets()
    {
        var found = new List<Widget>();
        foreach (var s in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (s.isActiveAndEnabled && s.IsInteractable() && UniquePath(s.gameObject) is { } path)
            {
                found.Add(new Widget(s.gameObject.name, path, s is Slider or Scrollbar));
            }
        }
        foreach (var v in EngineObject.FindObjectsOfType<ScrollRect>())
        {
            if (v.isActiveAndEnabled && UniquePath(v.gameObject) is { } path)
            {
                found.Add(new Widget(v.gameObject.name, path, true));
            }
        }
        // The same order every time, so a seed makes the same choices.
        found.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return found;
    }

    /// <summary>Whether a click at the path would reach the widget (active, interactable, not covered).</summary>
    public bool Clickable(string path)
    {
        try
        {
            return runtime.GetService<IWidgetDriver>()?.PointerTarget(path) is not null;
        }
        catch (ScriptException)
        {
            return false;
        }
    }

    /// <summary>The path of the first widget named <paramref name="name"/> that a click would reach, or null.</summary>
    public string? FirstClickable(string name) =>
        Widgets().FirstOrDefault(w => w.Name == name && Clickable(w.Path)) is { Path: { } path } ? path : null;

    /// <summary>The main menu is shown and can be used: its story button takes a click.</summary>
    public bool AtMainMenu() =>
        runtime.Scenes.ActiveName == MainMenuScene.Name && !runtime.Scenes.IsLoading
        && Clickable(nameof(MainUIController.SelectAndLoadStoryMode));

    private string? UniquePath(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.name.Contains('/', StringComparison.Ordinal))
            {
                return null;
            }
            names.Insert(0, t.gameObject.name);
            var path = string.Join('/', names);
            if (ScenePaths.FindAll(path, activeOnly: true).Count == 1)
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>A path as a script writes it: quoted, with escapes, when it holds more than plain name characters.</summary>
    public static string Quote(string path)
    {
        if (path.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '/' or '-' or '.'))
        {
            return path;
        }
        var sb = new StringBuilder("\"");
        foreach (var c in path)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\');
            }
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

}
