using Engine.Physics;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// A trigger volume that streams one scene: the manager's player (or, without <see cref="playerOnlyActivate"/>, any
/// collider) entering loads <see cref="sceneName"/> by its package address, and leaving unloads it
/// <see cref="unloadTimer"/> seconds later. Coming back before that cancels the unload and loads nothing again; a
/// root that arrives after the zone was left is unloaded at once. The arrived root is moved to the trigger. Not
/// coordinated with the streamer's loading manager. Main thread.
/// </summary>
public sealed class ColliderStreamer : Component, ITriggerListener
{
    public string sceneName = "";

    public string scenePath = "";

    public SceneObject? sceneObject;

    public ColliderStreamerManager? colliderStreamerManager;

    public bool playerOnlyActivate = true;

    public float unloadTimer;

    public bool loaded;

    private bool _inside;
    private ITileSceneLoad? _load;

    protected override void OnFirstFrame()
    {
        colliderStreamerManager = ColliderStreamerManager.Find();
        colliderStreamerManager?.AddColliderStreamer(this);
    }

    public void OnTriggerEntered(Collider other)
    {
        if (!Counts(other)) return;
        _inside = true;
        if (IsInvoking(nameof(UnloadScene)))
        {
            CancelInvoke(nameof(UnloadScene));
            loaded = true;
            return;
        }
        if (loaded || colliderStreamerManager == null) return;
        loaded = true;
        _load = colliderStreamerManager.Package.LoadSceneAsync(sceneName, StreamerLoadingManager.LoadPriority);
    }

    public void OnTriggerExited(Collider other)
    {
        if (!Counts(other)) return;
        _inside = false;
        if (!SceneObject.IsAlive(sceneObject)) return;
        loaded = false;
        Invoke(nameof(UnloadScene), unloadTimer);
    }

    /// <summary>Keeps the arrived root and moves it to the trigger; unloads it at once when the zone was left meanwhile.</summary>
    public void SetSceneObject(SceneObject root)
    {
        sceneObject = root;
        root.Transform.Position = Transform.Position;
        if (_inside) return;
        loaded = false;
        UnloadScene();
    }

    public void UnloadScene()
    {
        if (!SceneObject.IsAlive(sceneObject))
        {
            sceneObject = null;
            return;
        }
        var scene = sceneObject!.Scene;
        sceneObject = null;
        if (scene == null || colliderStreamerManager == null) return;
        colliderStreamerManager.Package.UnloadSceneAsync(_load?.Scene == scene ? _load : null, scene.Name);
        _load = null;
    }

    private bool Counts(Collider other)
    {
        if (!playerOnlyActivate) return true;
        var player = colliderStreamerManager?.player;
        return player != null && (ReferenceEquals(other.Transform, player) || other.Transform.IsChildOf(player));
    }
}
