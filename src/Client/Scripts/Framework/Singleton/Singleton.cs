namespace Client.Framework;

/// <summary>
/// One instance per type of a plain class. <see cref="GetInstance"/> creates it on first use, stores it, then runs
/// <see cref="Init"/> (so <c>Init</c> may itself ask for the instance). Main thread only; not synchronised.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T instance => GetInstance();

    public static T GetInstance()
    {
        if (_instance == null) CreateInstance();
        return _instance!;
    }

    /// <summary>Creates the instance and runs its <c>Init</c> when there is none; does nothing otherwise.</summary>
    public static void CreateInstance()
    {
        if (_instance != null) return;
        _instance = new T();
        _instance.Init();
    }

    /// <summary>Runs <c>UnInit</c> of the live instance and forgets it; the next request makes a new one.</summary>
    public static void DestroyInstance()
    {
        if (_instance == null) return;
        _instance.UnInit();
        _instance = null;
    }

    public static bool HasInstance() => _instance != null;

    public virtual void Init()
    {
    }

    public virtual void UnInit()
    {
    }
}
