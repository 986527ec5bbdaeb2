using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>Data held in a component field that knows how to copy itself for a template copy.</summary>
public interface ICloneData
{
    object CloneFor(CloneMap map);
}

/// <summary>Maps the objects and components of a template tree to their copies.</summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject from, EngineObject to) => map[from] = to;

    /// <summary>The copy of an object inside the template tree, or the object itself when it lies outside.</summary>
    public EngineObject Map(EngineObject o) => map.TryGetValue(o, out var c) ? c : o;

    public T Map<T>(T o)
        where T : EngineObject => (T)Map((EngineObject)o);

    /// <summary>Copies every public instance field, remapping references into the tree.</summary>
    public void CopyPublicFields(object source, object target)
    {
        foreach (var f in FieldCache.GetOrAdd(source.GetType(), PublicFields))
        {
            f.SetValue(target, CopyValue(f.GetValue(source), 0));
        }
    }

    private static FieldInfo[] PublicFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).ToArray();

    /// <summary>A value for the copy: references remapped, arrays, lists and plain records copied.</summary>
    public object? CopyValue(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate:
                return value;
            case EngineObject o:
                return Map(o);
            case ICloneData d:
                return d.CloneFor(this);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > 8)
        {
            return value;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), depth + 1), i);
            }
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, depth + 1));
            }
            return copy;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            return value;
        }
        if (type.IsValueType)
        {
            // A struct of the game may hold references into the tree (a wheel's mesh): the
            // boxed value is this copy's own, so its fields are remapped in place.
            foreach (var f in FieldCache.GetOrAdd(type, PublicFields))
            {
                f.SetValue(value, CopyValue(f.GetValue(value), depth + 1));
            }
            return value;
        }
        // A plain record of the game (a mission, a weapon): copied field by field.
        var record = MemberwiseCloneMethod.Invoke(value, null)!;
        foreach (var f in FieldCache.GetOrAdd(type, PublicFields))
        {
            f.SetValue(record, CopyValue(f.GetValue(value), depth + 1));
        }
        return record;
    }
}

/// <summary>Copies an object tree the way a prefab instantiation does.</summary>
internal static class TemplateCopier
{
    public static GameObject Copy(GameObject template, Transform? parent, bool keepLocal)
    {
        var map = new CloneMap();
        var root = CreateShells(template, map);
        CopyState(template, map);
        var scenes = Runtime.Current.Scenes;
        if (parent is not null)
        {
            // The copy is inactive-in-tree until placed, so placing it awakes it exactly once.
            root.transform.SetParent(parent, worldPositionStays: !keepLocal);
        }
        else if (root.Scene != scenes.SceneForNewObjects)
        {
            SceneMembership.SetRootScene(root, scenes.SceneForNewObjects);
        }
        if (root.activeInHierarchy)
        {
            Lifecycle.Activate(root);
        }
        return root;
    }

    private static GameObject CreateShells(GameObject t, CloneMap map)
    {
        var rt = Runtime.Current;
        var transform = (Transform)Activator.CreateInstance(t.transform.GetType())!;
        GameObject go;
        // Built in a scene that is not live yet, so no messages reach half-copied components.
        using (rt.Scenes.Staging())
        {
            go = new GameObject(t.name, transform) { tag = t.tag, layer = t.layer };
            if (!t.activeSelf)
            {
                go.SetActive(false);
            }
        }
        map.Add(t, go);
        map.Add(t.transform, go.transform);
        foreach (var c in t.Components)
        {
            if (c is Transform || c.IsDestroyRequested)
            {
                continue;
            }
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            go.AddComponent(copy);
            map.Add(c, copy);
        }
        foreach (var child in t.transform.Children)
        {
            if (child.IsDestroyRequested)
            {
                continue;
            }
            var cc = CreateShells(child.gameObject, map);
            cc.transform.SetParent(go.transform, worldPositionStays: false);
        }
        return go;
    }

    private static void CopyState(GameObject t, CloneMap map)
    {
        foreach (var c in t.Components)
        {
            if (c.IsDestroyRequested)
            {
                continue;
            }
            map.Map(c).CopyFromTemplate(c, map);
        }
        foreach (var child in t.transform.Children)
        {
            if (!child.IsDestroyRequested)
            {
                CopyState(child.gameObject, map);
            }
        }
    }

    private static void CopyFromTemplate(this EngineObject copy, Component source, CloneMap map) =>
        ((Component)copy).CopyFrom(source, map);
}
