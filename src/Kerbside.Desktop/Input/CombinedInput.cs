using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Input;

/// <summary>Several input sources in one frame: the window's devices and a script play together.</summary>
internal sealed class CombinedInput(params IInputSource[] sources) : IInputSource
{
    public void Poll(InputState state)
    {
        foreach (var s in sources)
        {
            s.Poll(state);
        }
    }
}
