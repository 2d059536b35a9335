using System.Numerics;
using Engine.Geometry;

namespace Engine.Scene;

/// <summary>
/// Placement of a scene object in its parent's space, and its place in the hierarchy.
/// World values are derived from the parent chain and cached; a local change marks this transform
/// and everything below it dirty, and the next world read rebuilds only what is dirty. Each rebuild advances
/// <see cref="ChangeVersion"/>, so a reader that keeps the last version it saw learns that the object moved.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _changeVersion;
    private List<ITransformWatcher>? _watchers;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        InstanceId = InstanceIds.Next();
    }

    public SceneObject SceneObject { get; }

    /// <summary>Unique in the process; distinct from the owner's id.</summary>
    public int InstanceId { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) Rebuild();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A number that changes whenever the world placement may have changed since it was last read: a local
    /// position, rotation or scale set on this transform or on any parent, or a new parent. Several changes
    /// between two reads count once. Reading brings the world values up to date and allocates nothing; it is how
    /// a broad phase or culling compares an object with what it saw before. It wraps around after 2^32 changes.
    /// </summary>
    public int ChangeVersion
    {
        get
        {
            if (_worldDirty) Rebuild();
            return _changeVersion;
        }
    }

    /// <summary>
    /// Set by every change of this transform's local position, rotation or scale, of a parent's, of the parent
    /// itself, and of the UI rectangle on its object; never cleared by the engine: the reader clears it after looking.
    /// </summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (pitch, yaw, roll), each in [0, 360); see <see cref="Rotations"/>.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch, yaw, roll), each in [0, 360); see <see cref="Rotations"/>.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>Turns by Euler angles in degrees, about the local axes (<paramref name="worldAxes"/> false) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldAxes = false)
    {
        var turn = Rotations.Euler(eulerDegrees);
        if (worldAxes) Rotation = turn * Rotation;
        else LocalRotation = _localRotation * turn;
    }

    /// <summary>Turns so that <see cref="Forward"/> points at <paramref name="worldPosition"/>, up as near <paramref name="worldUp"/> as it goes; at the own position nothing turns.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <inheritdoc cref="LookAt(Vector3, Vector3)"/>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Scale in world space, ignoring any shear the parents add.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void ResetLocal()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        MarkDirty();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            SceneObject.Loop.World.BumpHierarchy();
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.Loop.World.BumpHierarchy();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Finds a descendant by a "/"-separated path of child names ("Content/Info_Text"), inactive ones included;
    /// null when any step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (segment.SequenceEqual(child.Name)) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
            start = end + 1;
            if (end == path.Length) break;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null makes it a root of the active scene).
    /// With <paramref name="keepWorldPosition"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");

        var world = LocalToWorld;

        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = SceneObject.Loop.Scenes.Active;
            scene.AddRoot(SceneObject);
            SceneObject.SetSceneRecursive(scene);
        }

        if (keepWorldPosition)
        {
            var parentWorld = parent?.LocalToWorld ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            var local = world * inv;
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                _localScale = scale;
                _localRotation = rotation;
                _localPosition = translation;
            }
            else
            {
                _localPosition = local.Translation;
            }
        }

        MarkDirty();
        SceneObject.Loop.World.BumpHierarchy();
        SceneObject.OnHierarchyActiveChanged();
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = null;
        SceneObject.Loop.World.BumpHierarchy();
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkDirty();
        SceneObject.Loop.World.BumpHierarchy();
    }

    /// <summary>
    /// Registers a watcher told, synchronously, each time this transform's world pose goes from read to changed,
    /// by its own change or a parent's. A watcher that reads the pose after each notice misses no change.
    /// </summary>
    internal void AddWatcher(ITransformWatcher watcher) => (_watchers ??= new List<ITransformWatcher>()).Add(watcher);

    internal void RemoveWatcher(ITransformWatcher watcher) => _watchers?.Remove(watcher);

    private void MarkDirty()
    {
        hasChanged = true;
        // A dirty transform's whole subtree is already dirty: a clean read of a child rebuilds its parents first.
        if (_worldDirty) return;
        _worldDirty = true;
        if (_watchers != null)
            for (var i = 0; i < _watchers.Count; i++) _watchers[i].TransformChanged();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Rebuild()
    {
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
        _worldDirty = false;
        _changeVersion = unchecked(_changeVersion + 1);
    }
}
