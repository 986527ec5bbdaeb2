using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>Several input sources polled in order each frame (a window's devices, then a script).</summary>
public sealed class CombinedInput(params IInputSource[] sources) : IInputSource
{
    public void Poll(InputState state)
    {
        foreach (var s in sources)
        {
            s.Poll(state);
        }
    }
}
