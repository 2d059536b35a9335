/*
 * Lends out clones of template objects and takes them back for reuse. Instantiate takes an idle
 * clone or makes a new one, and records its transform id with the template's id; Destroy walks the
 * object's tree and uses that record to find the queue each clone goes back to. CreatePool only
 * fills a queue ahead of need and may be skipped. Idle clones sit under one inactive root, which
 * Clear schedules for destruction along with them.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Pools of clones of scene-object templates: one first-in first-out queue of idle clones per template under the
/// hidden root "SceneObjectPool", and a record of every clone handed out. Identity is the instance id of the
/// object's transform. Destroyed objects leave at the end of the frame. Main thread only.
/// </summary>
public sealed class SceneObjectPool : Singleton<SceneObjectPool>
{
    /// <summary>
    /// Template transform id to its idle clones. CreatePool and DestroySingle add entries;
    /// Instantiate only reads them.
    /// </summary>
    private readonly Dictionary<int, PoolEntry> _entries = new();
    /// <summary>
    /// Clone transform id to template transform id, for clones handed out; an idle clone has no
    /// record here.
    /// </summary>
    private readonly Dictionary<int, int> _usedObjects = new();
    private SceneObject? _poolRoot;

    /// <summary>Idle clones of one template.</summary>
    public sealed class PoolEntry
    {
        private readonly Queue<SceneObject> _objects = new();

        public int Count => _objects.Count;

        public void PushObject(SceneObject obj) => _objects.Enqueue(obj);

        public SceneObject? PopObject() => _objects.Count > 0 ? _objects.Dequeue() : null;

        public void Clean()
        {
            foreach (var obj in _objects) SceneObject.Destroy(obj);
            _objects.Clear();
        }
    }

    /// <summary>Number of clones handed out and not yet returned.</summary>
    public int UsedCount => _usedObjects.Count;

    public int IdleCount(Transform template) => _entries.TryGetValue(Id(template), out var e) ? e.Count : 0;

    private Transform ObjectsParent
    {
        get
        {
            // Built on first use and again when the earlier root is gone. Because the root is
            // inactive, it hides the clones below it without their own active flags being changed.
            if (!SceneObject.IsAlive(_poolRoot))
            {
                _poolRoot = new SceneObject("SceneObjectPool");
                _poolRoot.SetActive(false);
                _poolRoot.Transform.Position = new Vector3(-100, -100, -100);
                SceneObject.KeepAcrossSceneLoads(_poolRoot);
            }
            return _poolRoot!.Transform;
        }
    }

    public override void UnInit() => Clear();

    /// <summary>
    /// Adds to whatever is already idle: two calls with a count of 3 leave 6 clones waiting.
    /// </summary>
    public void CreatePool(Transform? template, uint count)
    {
        if (!Alive(template) || count == 0) return;
        var id = Id(template!);
        for (var i = 0; i < count; i++)
        {
            if (!_entries.TryGetValue(id, out var entry)) _entries[id] = entry = new PoolEntry();
            var clone = SceneObject.Clone(template!.SceneObject);
            clone.Name = template.SceneObject.Name;
            clone.Transform.SetParent(ObjectsParent, true);
            entry.PushObject(clone);
        }
    }

    public Transform? Instantiate(Transform? template, bool active, Transform? parent)
    {
        if (!Alive(template)) return null;
        var id = Id(template!);
        if (_entries.TryGetValue(id, out var entry))
        {
            // At most one clone is taken from the queue; if there is none, or it is no longer
            // alive, a new one is made below.
            var obj = entry.PopObject();
            if (SceneObject.IsAlive(obj))
            {
                _usedObjects[obj!.Transform.InstanceId] = id;
                obj.Transform.SetParent(parent, true);
                obj.SetActive(active);
                return obj.Transform;
            }
        }
        var clone = SceneObject.Clone(template!.SceneObject);
        clone.Name = template.SceneObject.Name;
        clone.Transform.SetParent(parent, true);
        _usedObjects[clone.Transform.InstanceId] = id;
        clone.SetActive(active);
        return clone.Transform;
    }

    /// <summary>
    /// Children go first, so handed-out clones nested at any depth return to their own queues
    /// instead of leaving with t.
    /// </summary>
    public void Destroy(Transform? t, bool expired)
    {
        if (Alive(t)) VisitChildren(t!, expired);
        DestroySingle(t, expired, force: true);
    }

    /// <summary>
    /// Only idle clones are destroyed. Those handed out keep their record and start a new queue
    /// under the same id when returned.
    /// </summary>
    public void RemoveTemplate(Transform? template)
    {
        if (template == null) return;
        var id = Id(template);
        if (!_entries.TryGetValue(id, out var entry)) return;
        entry.Clean();
        _entries.Remove(id);
    }

    /// <summary>
    /// Clones still handed out stay in the scene without a record, so a later Destroy on one
    /// destroys it instead of pooling it.
    /// </summary>
    public void Clear()
    {
        _entries.Clear();
        _usedObjects.Clear();
        if (SceneObject.IsAlive(_poolRoot)) SceneObject.Destroy(_poolRoot);
        _poolRoot = null;
    }

    private bool TryDestroyTree(Transform t, bool expired)
    {
        VisitChildren(t, expired);
        return DestroySingle(t, expired, force: false);
    }

    private void VisitChildren(Transform t, bool expired)
    {
        var i = 0;
        while (i < t.ChildCount)
        {
            var child = t.GetChild(i);
            TryDestroyTree(child, expired);
            // A pooled child moves to the pool root and the next one slides into its place. With
            // children A, B and C, once A has left, B is at index 0, so i advances only if the
            // same child is still there.
            if (i < t.ChildCount && ReferenceEquals(t.GetChild(i), child)) i++;
        }
    }

    private bool DestroySingle(Transform? t, bool expired, bool force)
    {
        if (!Alive(t)) return false;
        var obj = t!.SceneObject;
        // Removing the record here lets each hand-out be returned only once.
        if (_usedObjects.Remove(t.InstanceId, out var templateId))
        {
            if (!expired)
            {
                if (!_entries.TryGetValue(templateId, out var entry)) _entries[templateId] = entry = new PoolEntry();
                entry.PushObject(obj);
                t.SetParent(ObjectsParent, true);
                t.LocalPosition = Vector3.Zero;
                return true;
            }
            // Destruction waits for the end of the frame, so moving the object first takes it out
            // of its old parent at once.
            t.SetParent(ObjectsParent, true);
            SceneObject.Destroy(obj);
            return true;
        }
        if (!obj.ActiveSelf && SceneObject.IsAlive(_poolRoot) && ReferenceEquals(t.Parent, _poolRoot!.Transform))
        {
            EngineLog.Error("error!!!");
            return false;
        }
        // An object the pool did not hand out is destroyed only when it is the root of the Destroy
        // call; as a child it stays with its parent.
        if (!force) return false;
        t.SetParent(ObjectsParent, true);
        SceneObject.Destroy(obj);
        return true;
    }

    private static bool Alive(Transform? t) => t != null && SceneObject.IsAlive(t.SceneObject) && !t.SceneObject.IsDestroyScheduled;

    private static int Id(Transform t) => t.InstanceId;
}
