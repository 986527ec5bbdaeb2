namespace Kerbside.Engine.Core;

/// <summary>
/// A part of the engine that takes its turn at fixed points of the frame (physics, widget
/// routing, tweens). Systems are created on first use in a run and live as long as it; at
/// each point they take their turns in the order they declare, not in the order they were
/// created (see <see cref="SystemOrder"/>).
/// </summary>
public interface IEngineSystem
{
    /// <summary>The system's place among the systems at every point of the frame, lowest first; read once, when it joins the run.</summary>
    int Order { get; }

    /// <summary>After the frame's input has been read (pointer routing).</summary>
    void AfterInput()
    {
    }

    /// <summary>Once per physics step, after the fixed updates: the world step and its messages.</summary>
    void PhysicsStep(float stepSeconds)
    {
    }

    /// <summary>After routines and delayed calls have run (tweens).</summary>
    void AfterRoutines()
    {
    }

    /// <summary>At the end of the frame, after destroyed objects have left.</summary>
    void EndOfFrame()
    {
    }
}
