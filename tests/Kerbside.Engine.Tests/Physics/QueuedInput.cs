/*
 * Feeds made-up input to the engine: tests queue events, and Poll applies them to the input state
 * in the order they were queued.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Hands queued events to the next frame, so that key-down edges are seen.</summary>
internal sealed class QueuedInput : IInputSource
{
    private readonly Queue<InputEvent> queue = new();

    /// <summary>
    /// Both edges go out in the same Poll, down before up, so the key is not held into the next
    /// frame.
    /// </summary>
    public void Tap(Key key)
    {
        queue.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
        queue.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
    }

    public void Pointer(InputEventKind kind, float x, float y) => queue.Enqueue(new InputEvent(kind, Position: new System.Numerics.Vector2(x, y)));

    public void Poll(InputState state)
    {
        while (queue.Count > 0)
        {
            state.Apply(queue.Dequeue());
        }
    }
}
