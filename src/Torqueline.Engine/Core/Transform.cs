/*
 * Holds an object's pose relative to its parent and links transforms into a tree. World values are
 * derived on demand: the matrix is cached against a global stamp, while Rotation and LossyScale
 * walk up the parents on each read. World setters convert into the parent's space and end in the
 * local setters, which call Touch to make cached matrices stale. SetParent also reports the move
 * to the scenes and activates or deactivates the object when its live state changes.
 */
using System.Numerics;

namespace Torqueline.Engine.Core;

/// <summary>Position, rotation and scale of an object relative to its parent, and the hierarchy.</summary>
public sealed class Transform
{
    // Any local change anywhere bumps this; world matrices cached under an older stamp are stale.
    static long hierarchyVersion = 1;

    /// <summary>
    /// List order is the sibling order.
    /// </summary>
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    Matrix4x4 worldCache;
    /// <summary>
    /// Starts at 0 while the global stamp starts at 1, so the first read computes the matrix.
    /// </summary>
    long cacheStamp;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Bumped by every pose change; lets physics notice a teleport.</summary>
    public long Version { get; private set; }

    /// <summary>
    /// Only this transform's Version rises. Descendants move in the world too but keep theirs;
    /// their matrices are refreshed through the shared stamp.
    /// </summary>
    static void Touch(Transform t)
    {
        hierarchyVersion++;
        t.Version++;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(this); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Touch(this); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(this); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>Row-vector matrix taking local points to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (cacheStamp == hierarchyVersion) return worldCache;
            // With row vectors the leftmost factor applies first: scale, rotation, translation,
            // then the parent. At scale 2 and position (1,0,0), the local point (1,0,0) lands on
            // (3,0,0) in the parent's space.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            worldCache = parent is null ? local : local * parent.LocalToWorldMatrix;
            cacheStamp = hierarchyVersion;
            return worldCache;
        }
    }

    /// <summary>
    /// A zero scale on any axis leaves no inverse; identity is then returned, and points pass
    /// through InverseTransformPoint unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent is null ? localPosition : LocalToWorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        // Solves parent rotation * local = value for the local part.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// Combines scales only, so the shear of a rotated child under an unevenly scaled parent does
    /// not show.
    /// </summary>
    public Vector3 LossyScale => parent is null ? localScale : MathEx.Scale(parent.LossyScale, localScale);

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Heading about the world up axis in degrees (0..360), 0 facing +Z.</summary>
    public float Yaw => EulerAngles.Y;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that both changes count as one Version step.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Touch(this);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>Rotates a world direction into this object's local space (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Applies rotation and scale but no translation, unlike TransformDirection, which only
    /// rotates.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes, or the world axes when <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = MathEx.Euler(euler);
        // The right-hand quaternion applies first: q on the right turns about the object's own
        // axes, q on the left about the world's.
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same rotation, so it
        // keeps the same side towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is kept.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, up);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a throw leaves the tree intact. A cycle would make
        // Root and the matrix walk endless.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");

        // World pose and live state depend on the old parent, so they are read before relinking.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasLive = GameObject.IsLive;

        var oldScene = GameObject.scene;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        World.TryCurrent?.Scenes.OnReparented(GameObject, oldScene);

        if (worldPositionStays)
        {
            // Relinking a child does not move its new parent, so the parent's matrix can be used
            // before Touch.
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled by 4 becomes a local scale of 0.5.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed even when the local pose is kept, since a new parent changes the world matrix.
        Touch(this);

        bool isLive = GameObject.IsLive;
        if (wasLive != isLive)
        {
            // Done last, so activation starts with the final parent and pose in place.
            if (isLive) Lifecycle.Activate(GameObject); else Lifecycle.Deactivate(GameObject);
        }
    }

    /// <summary>Links a detached copy under a parent keeping its local pose; adoption into a scene follows.</summary>
    internal void SetParentDetached(Transform newParent)
    {
        // Unlike SetParent, this does no cycle check, scene notice or activation; the caller must
        // pass a parent that is not a descendant.
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
        Touch(this);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is used as it is.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: if two children are
            // called A and only the second holds B, "A/B" gives null.
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        // The count is read after removal: among three siblings two remain, so int.MaxValue clamps
        // to 2 and appends.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
}
