using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Sets the widget toolkit up for a run: text measurement and the systems.</summary>
public static class UiModule
{
    /// <summary>
    /// Registers, unless the host has put in its own (the window's font), the fixed text
    /// metric; creates the routing system. Tweens make their system when the first one starts.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<ITextMeasurer>() is null)
        {
            runtime.SetService<ITextMeasurer>(new FixedTextMeasurer());
        }
        runtime.GetSystem<UiSystem>();
    }
}
