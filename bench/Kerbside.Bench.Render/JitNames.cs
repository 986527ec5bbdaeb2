using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Kerbside.Bench.Render;

/// <summary>Names of the methods the runtime compiles while it listens: what the code warmer could not compile ahead.</summary>
internal sealed class JitNames : EventListener
{
    private readonly ConcurrentQueue<string> names = new();

    public bool Listening { get; set; }

    public IEnumerable<string> Names => names;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The JIT keyword: a verbose event as each method starts compiling.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Listening || e.EventName != "MethodJittingStarted_V1" || e.Payload is not { Count: > 5 } p)
        {
            return;
        }
        names.Enqueue($"{p[4]}::{p[5]} [thread {e.OSThreadId}]");
    }
}
