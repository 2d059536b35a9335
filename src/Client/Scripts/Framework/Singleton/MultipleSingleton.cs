namespace Client.Framework;

/// <summary>
/// One plain instance per 64-bit id, for a dedicated server hosting several scene instances at once. Each closed
/// type has its own map and monitor lock; every read and write of the map holds that lock, and so do
/// <see cref="Init"/> and <see cref="UnInit"/>, which therefore must not wait on another thread using the same type.
/// </summary>
public abstract class MultipleSingleton<T> where T : MultipleSingleton<T>, new()
{
    private static readonly Dictionary<long, T> instances = new();
    private static readonly object lockObject = new();

    private long _instanceId;

    public long InstanceId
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

    /// <summary>The instance for the id, made (then its <c>Init</c> run) on first use. An exception from <c>Init</c> passes to the caller.</summary>
    public static T GetInstance(long id)
    {
        MultipleSingletonConfig.CheckId(id, MultipleSingletonConfig.GetZeroIdMessage);
        lock (lockObject)
        {
            if (instances.TryGetValue(id, out var existing)) return existing;
            var created = new T();
            instances[id] = created;
            created._instanceId = id;
            created.Init();
            return instances.TryGetValue(id, out var stored) ? stored : created;
        }
    }

    /// <summary>Runs the id's <c>UnInit</c> and forgets it; an absent id does nothing.</summary>
    public static void RemoveInstance(long id)
    {
        MultipleSingletonConfig.CheckId(id, MultipleSingletonConfig.RemoveZeroIdMessage);
        lock (lockObject)
        {
            if (!instances.TryGetValue(id, out var instance)) return;
            instance.UnInit();
            instances.Remove(id);
        }
    }

    /// <summary>Forgets every id without running <c>UnInit</c>.</summary>
    public static void ClearAll()
    {
        lock (lockObject) instances.Clear();
    }

    /// <summary>Whether this instance's own id is registered.</summary>
    public bool HaveInstance()
    {
        lock (lockObject) return instances.ContainsKey(_instanceId);
    }

    public virtual void Init()
    {
    }

    public virtual void UnInit()
    {
    }
}
