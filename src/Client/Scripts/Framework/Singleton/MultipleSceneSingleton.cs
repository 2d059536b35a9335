using Engine.Logging;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// One scene component per 64-bit id; its scene object is named "&lt;type name&gt;_&lt;id&gt;", parented under "BootObj"
/// when that exists, and survives scene loads. Each closed type has its own map and monitor lock, held by every
/// read and write of the map and while <see cref="Init"/> and <see cref="UnInit"/> run.
/// </summary>
public abstract class MultipleSceneSingleton<T> : Component where T : MultipleSceneSingleton<T>, new()
{
    private static readonly Dictionary<long, T> instances = new();
    private static readonly object lockObject = new();

    [TemplateField]
    private long _instanceId;

    /// <summary>The id this component is registered under; 0 until <see cref="GetInstance"/> sets it.</summary>
    public new long InstanceId
    {
        get => _instanceId;
        set => _instanceId = value;
    }

    public static int Count
    {
        get
        {
            lock (lockObject) return instances.Count;
        }
    }

    public static T GetInstance(long id)
    {
        MultipleSingletonConfig.CheckId(id, MultipleSingletonConfig.GetZeroIdMessage);
        lock (lockObject)
        {
            if (instances.TryGetValue(id, out var existing)) return existing;
            var name = typeof(T).Name + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            EngineLog.Info("MultipleSceneSingleton: new scene object " + name + " created and " + typeof(T).Name + " attached");
            var obj = new SceneObject(name);
            var component = obj.AddComponent<T>();
            var boot = SceneObject.Find("BootObj");
            if (boot != null) obj.Transform.SetParent(boot.Transform, true);
            component._instanceId = id;
            instances[id] = component;
            component.Init();
            return component;
        }
    }

    /// <summary>Stores the component under the id when the id is absent; an existing entry stays.</summary>
    public static void RegisterInstance(long id, T instance)
    {
        lock (lockObject) instances.TryAdd(id, instance);
    }

    /// <summary>Forgets the id without running <c>UnInit</c> or destroying anything.</summary>
    public static void UnregisterInstance(long id)
    {
        lock (lockObject)
        {
            if (!instances.ContainsKey(id)) return;
            EngineLog.Info(string.Format("注销实例A--------------{0}", id));
            instances.Remove(id);
        }
    }

    /// <summary>Runs the id's <c>UnInit</c>, schedules its scene object for destruction and forgets the id.</summary>
    public static void RemoveInstance(long id)
    {
        MultipleSingletonConfig.CheckId(id, MultipleSingletonConfig.RemoveZeroIdMessage);
        lock (lockObject)
        {
            if (!instances.TryGetValue(id, out var instance)) return;
            instance.UnInit();
            if (IsAlive(instance)) SceneObject.Destroy(instance.SceneObject);
            instances.Remove(id);
        }
    }

    /// <summary>Schedules the id's scene object for destruction and forgets the id, without <c>UnInit</c>.</summary>
    public static void DestroyInstance(long id)
    {
        lock (lockObject)
        {
            if (instances.TryGetValue(id, out var instance) && IsAlive(instance)) SceneObject.Destroy(instance.SceneObject);
            instances.Remove(id);
        }
    }

    /// <summary>Schedules every stored scene object for destruction and forgets all ids, without <c>UnInit</c>.</summary>
    public static void ClearAll()
    {
        lock (lockObject)
        {
            foreach (var instance in instances.Values)
                if (IsAlive(instance)) SceneObject.Destroy(instance.SceneObject);
            instances.Clear();
        }
    }

    public static bool HasInstance(long id)
    {
        lock (lockObject) return instances.ContainsKey(id);
    }

    public virtual void Init()
    {
    }

    public virtual void UnInit()
    {
    }

    protected sealed override void OnCreate() => OnComponentCreate();

    /// <summary>Runs inside the add; a copy carrying the id of a live registered component destroys its own object.</summary>
    protected virtual void OnComponentCreate()
    {
        if (_instanceId != 0)
        {
            lock (lockObject)
            {
                if (instances.TryGetValue(_instanceId, out var registered) && registered != null
                    && !ReferenceEquals(registered.SceneObject, SceneObject))
                {
                    if (Loop.IsPlaying) SceneObject.Destroy(SceneObject);
                    else SceneObject.DestroyNow(SceneObject);
                }
            }
        }
        SceneObject.KeepAcrossSceneLoads(SceneObject);
    }
}
