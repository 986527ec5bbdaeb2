using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Compiles the engine's and the game's code on background threads while the window opens and
/// the first scenes come up, so that the start, the menu and the first level load find their
/// methods compiled instead of waiting for the compiler one method at a time. Only code that needs no generic
/// arguments can be compiled ahead; the rest compiles on first use as before.
/// </summary>
internal static class CodeWarmer
{
    private static int started;

    /// <summary>
    /// Starts the warming once per process on <paramref name="threads"/> background threads,
    /// which take the types of the assemblies in the order given (put first what runs first),
    /// then run <paramref name="exercises"/>: code that reaches generic code no field names.
    /// </summary>
    public static void Start(int threads, Assembly[] assemblies, params Action[] exercises)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }
        var work = new Work(assemblies);
        var left = threads;
        for (var i = 0; i < threads; i++)
        {
            var thread = new Thread(() =>
            {
                work.Run();
                if (Interlocked.Decrement(ref left) == 0)
                {
                    foreach (var exercise in exercises)
                    {
                        try
                        {
                            exercise();
                        }
                        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
                        {
                            // What it did not reach compiles on first use, as without it.
                        }
                    }
                    Volatile.Write(ref finishedAt, System.Diagnostics.Stopwatch.GetTimestamp());
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "code warmer",
            };
            thread.Start();
        }
    }

    /// <summary>When the warming finished (a stopwatch timestamp), or 0 while it runs or before it starts.</summary>
    public static long FinishedAt => Volatile.Read(ref finishedAt);

    private static long finishedAt;

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The types still to warm, shared by the threads: the assemblies' own, then generic types met in their fields.</summary>
    private sealed class Work
    {
        private readonly Assembly[] assemblies;
        private readonly object gate = new();
        private readonly HashSet<Type> seen = new();
        private readonly Queue<Type> constructed = new();
        private Type[] types = [];
        private int nextAssembly;
        private int nextType;
        private int busy;

        public Work(Assembly[] assemblies) => this.assemblies = assemblies;

        public void Run()
        {
            while (Next() is { } item)
            {
                var found = new List<Type>();
                try
                {
                    Prepare(item.Type, item.Instantiation);
                    // Into what they hold: the tree a broad phase keeps, the entries of a dictionary.
                    Gather(item.Type, found);
                }
                finally
                {
                    lock (gate)
                    {
                        foreach (var t in found)
                        {
                            if (seen.Add(t))
                            {
                                constructed.Enqueue(t);
                            }
                        }
                        busy--;
                    }
                }
            }
        }

        /// <summary>
        /// Generic types as the code holds them in fields (a dictionary keyed by a struct, a
        /// physics tree of proxies) cannot be found by type: they are gathered on the way and
        /// compiled for those arguments once the assemblies' own types are done.
        /// </summary>
        private (Type Type, RuntimeTypeHandle[]? Instantiation)? Next()
        {
            while (true)
            {
                lock (gate)
                {
                    while (nextType < types.Length)
                    {
                        var type = types[nextType++];
                        if (!type.ContainsGenericParameters)
                        {
                            busy++;
                            return (type, null);
                        }
                    }
                    if (nextAssembly < assemblies.Length)
                    {
                        types = TypesOf(assemblies[nextAssembly++]);
                        nextType = 0;
                        continue;
                    }
                    if (constructed.TryDequeue(out var generic))
                    {
                        busy++;
                        return (generic, Array.ConvertAll(generic.GetGenericArguments(), a => a.TypeHandle));
                    }
                    if (busy == 0)
                    {
                        return null;
                    }
                }
                // Another thread may still find generic types in the fields of the one it holds.
                Thread.Sleep(1);
            }
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    private static void Gather(Type type, List<Type> constructed)
    {
        FieldInfo[] fields;
        try
        {
            fields = type.GetFields(All);
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException or BadImageFormatException)
        {
            return;
        }
        foreach (var field in fields)
        {
            var t = field.FieldType;
            while (t.HasElementType)
            {
                t = t.GetElementType()!;
            }
            if (t.IsConstructedGenericType && !t.ContainsGenericParameters)
            {
                constructed.Add(t);
            }
        }
    }

    private static void Prepare(Type type, RuntimeTypeHandle[]? instantiation)
    {
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
            {
                continue;
            }
            try
            {
                if (instantiation is null)
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                else
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // Left to compile on first use.
            }
        }
    }
}
