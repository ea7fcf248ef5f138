using System.Collections;

namespace Velkin.Engine.Scenes;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale in the hierarchy. World poses are cached and invalidated down the
/// subtree on every write; <see cref="poseStamp"/> tells the physics which bodies were moved by hand.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private static long stampCounter;

    private readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    internal Scene? owningScene;

    /// <summary>Raised when the world pose of this transform changes through a write (not through physics write-back).</summary>
    internal long poseStamp;
    /// <summary>Bumped on every move, the physics' own included (which keeps <see cref="poseStamp"/>): what cached world bounds follow.</summary>
    internal long moveStamp;

    /// <summary>Hears hand writes of this transform; set by the physics on transforms that carry bodies or colliders.</summary>
    internal IPoseListener? poseListener;

    /// <summary>Handed to <see cref="poseListener"/> and not yet taken back: further writes need not tell it again.</summary>
    internal bool poseQueued;

    // Set while the physics writes this transform's pose: its own body knows, only what hangs below was moved.
    private bool writingFromPhysics;

    public bool hasChanged { get; set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal IReadOnlyList<Transform> childList => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkMoved(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = Quaternion.Normalize(value); MarkMoved(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkMoved(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return worldMatrix.Translation; }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScaleValue;
            return s;
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.UnitZ;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.UnitX;
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.UnitY;
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPositionValue = position;
        localRotationValue = Quaternion.Normalize(rotation);
        MarkMoved();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotationValue * delta;
        else rotation = delta * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationValue * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        var world = position;
        position = point + q * (world - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>A descendant by child names along a '/'-separated path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Walked a name at a time over the path itself: a split made an array at every call, and a section's
        // wrap on the title's road loop looks its end point up while the title allocates nothing.
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.Length > 0)
            {
                if (part is "..")
                {
                    current = current.parentTransform;
                    if (current is null) return null;
                }
                else
                {
                    Transform? next = null;
                    foreach (var child in current.children)
                        if (part.SequenceEqual(child.gameObject.name)) { next = child; break; }
                    if (next is null) return null;
                    current = next;
                }
            }
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public Transform? FindChild(string path) => Find(path);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return owningScene?.IndexOfRoot(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is not null)
        {
            var list = parentTransform.children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            owningScene?.MoveRoot(gameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        foreach (var child in children.ToArray()) child.SetParent(null, true);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves under a new parent; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Transform.SetParent: '{name}' cannot become a child of its own descendant '{newParent.name}'");

        Vector3 worldPos = position, worldScale = lossyScale;
        Quaternion worldRot = rotation;
        Scene? oldScene = root.owningScene;

        if (parentTransform is not null) parentTransform.children.Remove(this);
        else owningScene?.RemoveRoot(gameObject);

        parentTransform = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else SceneManager.AddRoot(gameObject, oldScene ?? SceneManager.activeSceneInternal);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionValue = worldPos;
                localRotationValue = worldRot;
                localScaleValue = worldScale;
            }
            else
            {
                localPositionValue = newParent.InverseTransformPoint(worldPos);
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScaleValue = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        MarkMoved();
        foreach (var t in Hierarchy.DepthFirst(this, includeInactive: true))
            foreach (var c in t.gameObject.componentList) c.OnTransformParentChanged();
        Lifecycle.RefreshActivation(gameObject);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Hands this transform's place (pose, parent slot, children, scene root slot) to a replacement of a
    /// derived type, as when a RectTransform is added to an object.
    /// </summary>
    internal void TransferTo(Transform replacement)
    {
        replacement.localPositionValue = localPositionValue;
        replacement.localRotationValue = localRotationValue;
        replacement.localScaleValue = localScaleValue;
        replacement.parentTransform = parentTransform;
        if (parentTransform is not null)
        {
            int index = parentTransform.children.IndexOf(this);
            parentTransform.children[index] = replacement;
        }
        foreach (var child in children)
        {
            child.parentTransform = replacement;
            replacement.children.Add(child);
        }
        children.Clear();
        replacement.owningScene = owningScene;
        owningScene?.ReplaceRoot(this.gameObject, replacement);
        parentTransform = null;
        owningScene = null;
        isDestroyed = true;
        replacement.MarkMoved();
    }

    /// <summary>Links a freshly made object under a parent without any pose conversion.</summary>
    internal void AttachToParent(Transform parent)
    {
        parentTransform = parent;
        parent.children.Add(this);
        MarkMoved();
    }

    internal void DetachForDestroy()
    {
        if (parentTransform is not null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
        }
        else
        {
            owningScene?.RemoveRoot(gameObject);
            owningScene = null;
        }
    }

    /// <summary>Physics write-back: sets the world pose without marking it as moved by hand.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        long stamp = poseStamp;
        var parent = parentTransform;
        var localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        var localRotation = parent is null ? worldRotationValue : Quaternion.Inverse(parent.rotation) * worldRotationValue;
        // One write of both, so the subtree is marked once a body and not twice.
        writingFromPhysics = true;
        SetLocalPositionAndRotation(localPosition, localRotation);
        writingFromPhysics = false;
        poseStamp = stamp;
    }

    private void MarkMoved()
    {
        hasChanged = true;
        long stamp = ++stampCounter;
        Invalidate(this, stamp);
    }

    private static void Invalidate(Transform t, long stamp)
    {
        t.poseStamp = stamp;
        t.moveStamp = stamp;
        t.worldDirty = true;
        if (t.poseListener is { } listener && !t.poseQueued && !t.writingFromPhysics) listener.PoseWritten(t);
        // By index: the list's enumerator is not inlined for reference types, and every physics write comes here.
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Invalidate(children[i], stamp);
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix(localScaleValue, localRotationValue, localPositionValue);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRotation = localRotationValue;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentTransform.rotation * localRotationValue);
        }
        worldDirty = false;
    }

    private static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The world position, rotation and lossy scale this transform would have if <paramref name="root"/> (itself or an
    /// ancestor) stood unparented at that pose: the same arithmetic, step for step, as a copy of the tree placed there
    /// gives, so a copy made later finds the very values. Null when <paramref name="root"/> is no ancestor.
    /// </summary>
    internal (Vector3 position, Quaternion rotation, Vector3 scale)? PoseUnder(Transform root, Vector3 rootPosition, Quaternion rootRotation)
    {
        var chain = new List<Transform>();
        for (var t = this; !ReferenceEquals(t, root); t = t.parentTransform)
        {
            if (t is null) return null;
            chain.Add(t);
        }
        rootRotation = Quaternion.Normalize(rootRotation);
        var world = LocalMatrix(root.localScaleValue, rootRotation, rootPosition);
        var rotation = rootRotation;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var t = chain[i];
            world = LocalMatrix(t.localScaleValue, t.localRotationValue, t.localPositionValue) * world;
            rotation = Quaternion.Normalize(rotation * t.localRotationValue);
        }
        var scale = localScaleValue;
        for (int i = 1; i < chain.Count; i++) scale *= chain[i].localScaleValue;
        if (!ReferenceEquals(this, root)) scale *= root.localScaleValue;
        return (world.Translation, rotation, scale);
    }
}
