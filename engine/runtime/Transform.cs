using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, with sibling order. World values are cached and
/// recomputed only after something above changed.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool worldDirty = true;
    bool worldIsShift;
    bool idleDirty;
    // Bit i is set for every child i (below 64) that may not be idle dirty: a move walks only those.
    ulong awakeChildren;
    // Where this transform last stood among its parent's children (checked before use).
    int slot;
    bool hasChanged;
    long version;
    KeptInverse inverse;

    sealed class KeptInverse
    {
        public Matrix4x4 Matrix;
        public long Version = -1;
    }

    /// <summary>Grows whenever this transform's world placement may have changed since it was last read (colliders watch it).</summary>
    public long Version
    {
        get
        {
            if (idleDirty) Wake();
            return version;
        }
    }

    Action placementChanged;

    /// <summary>
    /// Told whenever this transform's world placement may have changed (colliders queue a refresh). A listener
    /// only takes note: it must not read placements, since the walk that tells it is still under way.
    /// </summary>
    internal event Action PlacementChanged
    {
        add
        {
            placementChanged += value;
            if (idleDirty) Wake();
        }
        remove => placementChanged -= value;
    }

    /// <summary>Set when the world placement changes; game code may clear it.</summary>
    public bool HasChanged
    {
        get => hasChanged;
        set
        {
            hasChanged = value;
            if (idleDirty) Wake();
        }
    }

    public Transform Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerFrom(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value.X, value.Y, value.Z);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Kept until the placement changes: every child's world move asks its parent for it. Held
            // apart, so the many transforms never asked (the leaves) stay as small as they were.
            var kept = inverse ??= new KeptInverse();
            if (kept.Version != version)
            {
                Matrix4x4.Invert(LocalToWorldMatrix, out kept.Matrix);
                kept.Version = version;
            }
            return kept.Matrix;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerFrom(Rotation);
        set => Rotation = Engine.Rotation.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>World scale, ignoring any skew that rotated parents with uneven scale produce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns about the local Z axis by degrees.</summary>
    public void RotateZ(float degrees) => LocalRotation = localRotation * Engine.Rotation.Z(degrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");

        bool wasActive = gameObject.ActiveInHierarchy;
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        var oldScene = gameObject.Scene;
        if (parent != null) parent.RemoveChild(this);
        else oldScene?.RemoveRoot(gameObject);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            slot = parent.children.Count - 1;
            parent.NoteAwake(slot);
            if (parent.idleDirty) parent.Wake();
        }
        else if (!gameObject.inPrefabStorage) (oldScene ?? SceneManager.SceneForNewObjects()).AddRoot(gameObject);
        GameObject.HierarchyChanged();

        if (worldPositionStays)
        {
            localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();

        bool nowActive = gameObject.ActiveInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActivationChanged(gameObject, nowActive);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return gameObject.Scene?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list == null)
        {
            gameObject.Scene?.MoveRoot(gameObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent.awakeChildren = ulong.MaxValue;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.children.FirstOrDefault(c => c.gameObject.Name == part);
            if (t == null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    internal void DetachForDestroy()
    {
        if (parent != null) parent.RemoveChild(this);
        parent = null;
        GameObject.HierarchyChanged();
    }

    /// <summary>
    /// Marks this transform and every one below as moved; true when the whole subtree is now idle dirty:
    /// dirty, with nothing read since (no Version, matrix or cleared HasChanged) and no listener. Marking
    /// an idle subtree again changes nothing anyone can see, so the walk stops there: the inactive
    /// children of a walker (markers, frost, flames) are otherwise walked on every one of its moves.
    /// </summary>
    bool MarkDirty()
    {
        if (idleDirty) return true;
        placementChanged?.Invoke();
        // Every transform below moves too, so each one's Version grows, even if already dirty:
        // a watcher may have read the Version without reading the placement in between.
        worldDirty = true;
        hasChanged = true;
        version++;
        bool idle = placementChanged == null;
        var list = children;
        int count = list.Count;
        if (count > 0)
        {
            // Children in sibling order, as before, so listeners hear of the move in the same order.
            ulong awake = awakeChildren;
            for (ulong left = count >= 64 ? awake : awake & ((1UL << count) - 1); left != 0; left &= left - 1)
            {
                int i = BitOperations.TrailingZeroCount(left);
                if (list[i].MarkDirty()) awake &= ~(1UL << i);
            }
            awakeChildren = awake;
            if (awake != 0) idle = false;
            for (int i = 64; i < count; i++)
                if (!list[i].MarkDirty()) idle = false;
        }
        idleDirty = idle;
        return idle;
    }

    /// <summary>Something read this transform: the next move must reach it and every transform above it.</summary>
    void Wake()
    {
        for (var t = this; t != null && t.idleDirty; t = t.parent)
        {
            t.idleDirty = false;
            t.parent?.NoteAwake(t);
        }
    }

    void NoteAwake(Transform child)
    {
        // Labels under one canvas are hundreds of siblings: look the child up only after the order changed.
        int i = child.slot;
        if ((uint)i >= (uint)children.Count || children[i] != child) child.slot = i = children.IndexOf(child);
        if (i >= 0) NoteAwake(i);
    }

    void NoteAwake(int index)
    {
        if (index < 64) awakeChildren |= 1UL << index;
    }

    void RemoveChild(Transform child)
    {
        children.Remove(child);
        // Indices moved: every child is walked once more, and those found idle are dropped again.
        awakeChildren = ulong.MaxValue;
    }

    void RecomputeWorld()
    {
        // A parent that is idle dirty is dirty, so reading its matrix below wakes it first.
        if (idleDirty)
        {
            idleDirty = false;
            parent?.NoteAwake(this);
        }
        if (IsLocalShift())
        {
            // Scale 1 and no turn: the three-matrix product is the translation itself, except that the
            // product's zeros are +0, hence the + 0f (it turns -0 into +0 and keeps every other value).
            var t = new Vector3(localPosition.X + 0f, localPosition.Y + 0f, localPosition.Z + 0f);
            if (parent == null)
            {
                SetShift(t);
                return;
            }
            var p = parent.LocalToWorldMatrix;
            if (!parent.worldIsShift)
            {
                localToWorld = Matrix4x4.CreateTranslation(t) * p;
                worldIsShift = false;
                worldDirty = false;
                return;
            }
            // Under a parent that is a finite translation too, the product adds the translations: the
            // other terms are exact zeros, and t is never -0.
            var sum = new Vector3(t.X + p.M41, t.Y + p.M42, t.Z + p.M43);
            if (float.IsFinite(sum.X) && float.IsFinite(sum.Y) && float.IsFinite(sum.Z))
            {
                SetShift(sum);
                return;
            }
        }
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = parent == null ? local : local * parent.LocalToWorldMatrix;
        worldIsShift = false;
        worldDirty = false;
    }

    /// <summary>Unit scale, the identity turn bit for bit, and a finite position.</summary>
    bool IsLocalShift() =>
        localScale.X == 1f && localScale.Y == 1f && localScale.Z == 1f
        && (BitConverter.SingleToUInt32Bits(localRotation.X) | BitConverter.SingleToUInt32Bits(localRotation.Y)
            | BitConverter.SingleToUInt32Bits(localRotation.Z)) == 0 && localRotation.W == 1f
        && float.IsFinite(localPosition.X) && float.IsFinite(localPosition.Y) && float.IsFinite(localPosition.Z);

    void SetShift(Vector3 t)
    {
        localToWorld = Matrix4x4.CreateTranslation(t);
        worldIsShift = true;
        worldDirty = false;
    }

    /// <summary>Euler angles in degrees (0..360) for the Z-then-X-then-Y order that Rotation.Euler builds.</summary>
    static Vector3 EulerFrom(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg > 359.9999f) deg = 0;
        return deg;
    }
}
