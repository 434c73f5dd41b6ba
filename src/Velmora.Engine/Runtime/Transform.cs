using System.Numerics;

namespace Velmora.Engine.Runtime;

/// <summary>
/// Position, rotation and scale of a scene object in 3D, relative to its parent, with its ordered
/// children. The world is y-up. Matrices follow System.Numerics (row vectors: scale, then rotate, then
/// translate, then the parent's matrix). World rotation is the product of the local rotations; a
/// mirror (negative scale) lives only in the scales.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The parent, or null for a root object of a scene.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The top of this object's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at an index.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent; negative values mirror.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y; read back in [0, 360)).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>Rotation in the world (the product of the local rotations up the hierarchy).</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// The world scale along this object's own axes: how long its local unit axes are in the world
    /// (signed, so a mirror shows). Exact unless a rotated parent with uneven scale skews the object.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return localScale;
            }
            var m = LocalToWorldMatrix;
            var r = Matrix4x4.CreateFromQuaternion(Rotation);
            return new Vector3(
                (m.M11 * r.M11) + (m.M12 * r.M12) + (m.M13 * r.M13),
                (m.M21 * r.M21) + (m.M22 * r.M22) + (m.M23 * r.M23),
                (m.M31 * r.M31) + (m.M32 * r.M32) + (m.M33 * r.M33));
        }
    }

    /// <summary>The local x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The local z axis in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = LocalMatrix(localPosition, localRotation, localScale);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>World space to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>A point from local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A point from world space to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction from local space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A direction from world space to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local space to world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>A vector from world space to local space.</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            var list = Siblings();
            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
            SceneObject.NotifyHierarchyChanged(Parent);
        }
    }

    /// <summary>Moves this object to the front of its siblings (drawn and visited first).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object to the end of its siblings.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>True when this transform is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A descendant by name, or a path of names separated by '/'; null when there is none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.children)
            {
                if (child.Name == part)
                {
                    next = child;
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

    /// <summary>
    /// Moves this object under a new parent (null: the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position and rotation are kept and the scale is
    /// the nearest one the new parent allows (a mirror folds into the x scale); without it the local
    /// values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent.Name}.");
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Matrix4x4 world = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            world = LocalToWorldMatrix;
        }
        var oldParent = Parent;
        var wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;
        Siblings().Remove(this);
        Parent = parent;
        if (parent is null)
        {
            // A root object stays in the scene it was in.
            SceneObject.SetRootScene(oldScene);
            oldScene?.RootList.Add(this);
        }
        else
        {
            SceneObject.SetRootScene(null);
            parent.children.Add(this);
        }
        if (worldPositionStays)
        {
            KeepWorldPose(worldPos, worldRot, world);
        }
        MarkDirty();
        SceneObject.NotifyHierarchyChanged(oldParent);
        SceneObject.NotifyHierarchyChanged(parent);
        SceneObject.NotifyParentChanged();
        SceneObject.ApplyActiveChange(wasActive);
    }

    private void KeepWorldPose(Vector3 worldPos, Quaternion worldRot, Matrix4x4 world)
    {
        if (Parent is null)
        {
            localPosition = worldPos;
            localRotation = worldRot;
            localScale = ScaleOf(world, worldRot);
            return;
        }
        var parentWorld = Parent.LocalToWorldMatrix;
        var parentInverse = Matrix4x4.Invert(parentWorld, out var inv) ? inv : Matrix4x4.Identity;
        localPosition = Vector3.Transform(worldPos, parentInverse);
        localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * worldRot);
        localScale = ScaleOf(world * parentInverse, localRotation);
    }

    // The scale that, before the given (kept) rotation, comes nearest to the matrix: the lengths of its
    // axes. A mirror (negative determinant) cannot live in a rotation, so it is folded into x; a double
    // mirror that amounts to a half turn keeps its signs, read from matrix × rotationᵀ.
    private static Vector3 ScaleOf(Matrix4x4 m, Quaternion rotation)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var size = new Vector3(ax.Length(), ay.Length(), az.Length());
        var det = Vector3.Dot(Vector3.Cross(ax, ay), az);
        if (det < 0f)
        {
            return new Vector3(-size.X, size.Y, size.Z);
        }
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var sx = MathF.Sign(Vector3.Dot(ax, new Vector3(r.M11, r.M12, r.M13)));
        var sy = MathF.Sign(Vector3.Dot(ay, new Vector3(r.M21, r.M22, r.M23)));
        var sz = MathF.Sign(Vector3.Dot(az, new Vector3(r.M31, r.M32, r.M33)));
        var negatives = (sx < 0 ? 1 : 0) + (sy < 0 ? 1 : 0) + (sz < 0 ? 1 : 0);
        return negatives % 2 == 0
            ? new Vector3(sx < 0 ? -size.X : size.X, sy < 0 ? -size.Y : size.Y, sz < 0 ? -size.Z : size.Z)
            : size;
    }

    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    internal List<Transform> ChildList => children;

    private List<Transform> Siblings()
    {
        if (Parent is not null)
        {
            return Parent.children;
        }
        return SceneObject.Scene?.RootList ?? [];
    }

    /// <summary>
    /// Raised when the world matrix stops being the one last read (this transform or one above it changed). It is
    /// raised once until the matrix is read again, so a listener that reads it after each call hears every change.
    /// </summary>
    internal event Action? WorldMatrixChanged;

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too, so the walk can stop here.
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        WorldMatrixChanged?.Invoke();
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    internal override void DestroyNow() => EngineObject.DestroyImmediate(SceneObject);
}
