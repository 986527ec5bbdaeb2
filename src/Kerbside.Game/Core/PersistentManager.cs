using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// The two steps every persistent manager shares: registering the first instance for the
/// whole run (a later copy destroys its whole object), and the lazy <c>Instance</c> lookup.
/// Each manager keeps its own static fields and calls these from its creation step.
/// </summary>
internal static class PersistentManager
{
    /// <summary>
    /// The creation step: true when <paramref name="self"/> is the surviving instance; false when
    /// it is a copy, whose object is then destroyed at the end of the frame.
    /// </summary>
    public static bool Register<T>(T self, ref T? instance, ref bool created)
        where T : Behaviour
    {
        if (created)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        if (!IsLive(instance))
        {
            instance = self;
        }
        EngineObject.DontDestroyOnLoad(self.gameObject);
        created = true;
        return true;
    }

    /// <summary>The stored instance, or the first live one in the loaded scenes (which is then stored).</summary>
    public static T? Lookup<T>(ref T? instance)
        where T : Behaviour
    {
        if (!IsLive(instance))
        {
            instance = EngineObject.FindObjectOfType<T>();
        }
        return instance;
    }

    /// <summary>Neither the component nor its object has been destroyed or asked to go.</summary>
    private static bool IsLive(Component? c) => EngineObject.IsAlive(c) && EngineObject.IsAlive(c!.gameObject);
}
