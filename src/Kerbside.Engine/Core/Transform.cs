/*
 * Places an object in the tree and in space. Only local values are stored; world values are worked
 * out on each read by climbing the parents, and world setters convert back to local ones. The
 * placement setters end in Changed, which bumps Version and calls OnTransformChanged through the
 * whole subtree. The tree is held from both ends, in parentValue and children, with the scene's
 * root list standing in for a missing parent. SetParent keeps these in step, along with scene
 * membership and the active state.
 */
using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to a parent. The world is left-handed as seen on
/// screen: x right, y up, z forward; a positive heading turns from +z towards +x.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Transform? parentValue;

    /// <summary>Bumped on every change of this transform or an ancestor, for caches that follow it.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, worldPositionStays: true);
    }

    public IReadOnlyList<Transform> Children => children;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null)
            {
                t = t.parentValue;
            }
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            // Kept at unit length, so that many small turns multiplied together do not drift and
            // skew the matrix.
            localRotationValue = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Changed();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRotationValue);
        set => localRotation = Mathf.Euler(value);
    }

    /// <summary>Local to world: scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScaleValue)
                * Matrix4x4.CreateFromQuaternion(localRotationValue)
                * Matrix4x4.CreateTranslation(localPositionValue);
            // Vectors multiply from the left, so the factor written first acts first and the
            // parent's matrix comes last.
            return parentValue is null ? local : local * parentValue.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale here or in an ancestor leaves no inverse; identity is then used, and world
    /// points pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parentValue is null ? localPositionValue : Vector3.Transform(localPositionValue, parentValue.localToWorldMatrix);
        set => localPosition = parentValue is null ? value : Vector3.Transform(value, parentValue.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => parentValue is null ? localRotationValue : Quaternion.Concatenate(localRotationValue, parentValue.rotation);
        // Concatenate applies its first argument first, so undoing the parent comes second: under
        // a parent turned 90 degrees about y, a world heading of 120 is stored as 30.
        set => localRotation = parentValue is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(parentValue.rotation));
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so it is inexact where a turned child sits
    /// under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => parentValue is null ? localScaleValue : localScaleValue * parentValue.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Turns about the world y axis by <paramref name="degrees"/>.</summary>
    public void RotateYaw(float degrees) => rotation = Quaternion.Concatenate(rotation, Mathf.Yaw(degrees));

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }
        dir = Vector3.Normalize(dir);
        // Heading runs from +z towards +x, so a target along +x gives 90 degrees. Pitch is negated
        // because a positive turn about x tips +z downwards.
        var yaw = MathF.Atan2(dir.X, dir.Z);
        // Rounding can leave a normalised component just past 1, where Asin would return NaN.
        var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue)
        {
            return;
        }
        // Starts at the new parent itself, so parenting to self is refused too, before anything
        // has changed.
        for (var t = newParent; t is not null; t = t.parentValue)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"cannot parent {name} under its own child");
            }
        }
        var go = gameObject;
        // These four values depend on the old ancestors, so they are read before the links change.
        var wasActive = go.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        if (parentValue is null)
        {
            go.Scene.RemoveRoot(go);
        }
        else
        {
            parentValue.children.Remove(this);
        }
        parentValue = newParent;
        if (newParent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            if (newParent.gameObject.Scene != go.Scene)
            {
                SceneMembership.Move(go, newParent.gameObject.Scene);
            }
        }
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent of 4 stores
            // 0.5. A zero parent axis stores 0 instead of infinity or NaN. The field is written
            // directly because the setters below announce the change.
            localScaleValue = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            rotation = worldRot;
            position = worldPos;
        }
        // Needed when the local values were kept: the world placement may still differ under the
        // new parent.
        Changed();
        var isActive = go.activeInHierarchy;
        // Comes last, when links, scene and placement are settled, and acts only if the new
        // ancestors flipped the active state.
        if (!wasActive && isActive)
        {
            Lifecycle.Activate(go);
        }
        else if (wasActive && !isActive)
        {
            Lifecycle.Deactivate(go);
        }
    }

    /// <summary>Moves this transform to the given index among its siblings (draw order for widgets).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentValue is null)
        {
            var roots = gameObject.Scene.RootList;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
        else
        {
            parentValue.children.Remove(this);
            // The child is already out of the list, so Count is a valid index meaning the end. In
            // A, B, C, moving A to 1 gives B, A, C.
            parentValue.children.Insert(Math.Clamp(index, 0, parentValue.children.Count), this);
        }
        Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public int GetSiblingIndex() => parentValue is null
        ? gameObject.Scene.RootList.IndexOf(gameObject)
        : parentValue.children.IndexOf(this);

    /// <summary>A descendant by a path of names separated by '/', like "Panel/Title".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                // The first match is final, with no backtracking: given two children named Panel,
                // a Title under only the second is not found.
                if (c.gameObject.name == part && !c.IsDestroyRequested)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path()
    {
        var names = new List<string>();
        for (var t = this; t is not null; t = t.parentValue)
        {
            names.Add(t.gameObject.name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Cuts only the parent's side of the link; the child points here until its own parentValue is
    /// cleared.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>
    /// Unlike SetParent(null), this adds no scene root, keeps no world placement and announces
    /// nothing.
    /// </summary>
    internal void ClearParentForDestroy() => parentValue = null;

    protected void Changed()
    {
        Version++;
        // Indexed because an OnTransformChanged override may alter this list, which would make a
        // foreach throw. Descendants' hooks run before this one's.
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Changed();
        }
        OnTransformChanged();
    }

    /// <summary>Called after this transform or one of its ancestors moved.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        // Copies the local placement only and leaves parent and children alone; writing the fields
        // directly gives one announcement instead of three.
        var s = (Transform)source;
        localPositionValue = s.localPositionValue;
        localRotationValue = s.localRotationValue;
        localScaleValue = s.localScaleValue;
        Changed();
    }
}
