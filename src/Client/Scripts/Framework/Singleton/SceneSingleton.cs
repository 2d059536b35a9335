using Engine.Loop;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// One scene component per type that survives scene loads. <see cref="GetInstance"/> returns the live instance,
/// else adopts the first active component of the type in the loaded scenes, else makes a scene object named after
/// the type (parented under "BootObj" when that exists). A second component of the type destroys its own scene
/// object at the end of the frame. Main thread only.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    protected static T? _instance;

    /// <summary>The current instance, null included; never creates.</summary>
    public static T? sIntance => _instance;

    public static T GetInstance()
    {
        if (!IsAlive(_instance))
        {
            _instance = EngineLoop.RequireCurrent().World.FindFirstActive<T>();
            if (_instance == null)
            {
                var obj = new SceneObject(typeof(T).Name);
                _instance = obj.AddComponent<T>();
                var boot = SceneObject.Find("BootObj");
                if (boot != null) obj.Transform.SetParent(boot.Transform, true);
            }
        }
        return _instance!;
    }

    /// <summary>Whether a live instance exists; never creates.</summary>
    public static bool HasInstance() => IsAlive(_instance);

    /// <summary>Schedules the live instance's scene object for destruction and forgets the instance at once.</summary>
    public static void DestroyInstance()
    {
        if (IsAlive(_instance)) SceneObject.Destroy(_instance!.SceneObject);
        _instance = null;
    }

    public virtual void Init()
    {
    }

    protected sealed override void OnCreate() => OnComponentCreate();

    protected sealed override void OnDestroyed() => OnComponentDestroy();

    /// <summary>Runs inside the add of the component, before any other hook. Overrides call the base.</summary>
    protected virtual void OnComponentCreate()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance!.SceneObject, SceneObject))
        {
            if (Loop.IsPlaying)
            {
                SceneObject.Destroy(SceneObject);
            }
            else
            {
                SceneObject.DestroyNow(SceneObject);
                return;
            }
        }
        else if (!IsAlive(_instance))
        {
            _instance = SceneObject.GetComponent<T>();
        }

        SceneObject.KeepAcrossSceneLoads(SceneObject);
        Init();
    }

    /// <summary>Runs when the component is destroyed. Overrides call the base.</summary>
    protected virtual void OnComponentDestroy()
    {
        if (IsAlive(_instance) && ReferenceEquals(_instance!.SceneObject, SceneObject)) _instance = null;
    }
}
