using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Makes what stands between a camera and its target see-through, through the material keyword
/// "_MASKTRANSPARENT". Driven by its owner's <see cref="OnUpdate"/>: the first ray goes 0.1 seconds after a
/// target is set, later ones every 0.2 seconds. Occluders stay marked until a ray hits nothing, the control is
/// switched off, or <see cref="OnClear"/> runs, which restores them before forgetting camera and target.
/// Main thread only.
/// </summary>
public sealed class CameraTransparentControl
{
    private const string Keyword = "_MASKTRANSPARENT";

    public Camera? m_camera;
    public SceneObject? cameraObject;
    public SceneObject? targetObject;
    public float height;
    public float destTransparent = 0.2f;
    public float fadeInTime = 1f;
    public int transparentLayer = LayerMask.GetMask("Default", "Pet", "wall");
    public Dictionary<Renderer, TransparentParam> transparentDic = new();
    public Dictionary<SceneObject, int> tempList = new();
    public float updateRayCastCd = 0.1f;
    public bool enabled = true;

    public CameraTransparentControl(Camera camera)
    {
        m_camera = camera;
        cameraObject = camera?.SceneObject;
    }

    /// <summary>A see-through renderer's own material instances and its shared materials.</summary>
    public struct TransparentParam
    {
        public Material[] materials;
        public Material[] sharedMats;
    }

    public void SetTargetObject(SceneObject target) => targetObject = target;

    public void SetEnable(bool value)
    {
        enabled = value;
        if (!value) RestoreAll();
    }

    public void OnUpdate(float deltaTime)
    {
        if (!enabled || targetObject == null || cameraObject == null) return;
        updateRayCastCd -= deltaTime;
        if (updateRayCastCd >= 0) return;

        var from = cameraObject.Transform.Position;
        var to = targetObject.Transform.Position + new Vector3(0, height, 0);
        var dir = to - from;
        var distance = dir.Length();
        if (distance > 0 && Physics.Raycast(from, dir, out var hit, distance, transparentLayer)) Mark(hit.SceneObject!);
        else RestoreAll();
        updateRayCastCd = 0.2f;
    }

    /// <summary>Restores every see-through renderer, then forgets the target, the camera and its object.</summary>
    public void OnClear()
    {
        RestoreAll();
        targetObject = null;
        m_camera = null;
        cameraObject = null;
    }

    private void Mark(SceneObject obj)
    {
        if (tempList.TryGetValue(obj, out var v) && v == 1) return;
        tempList[obj] = 1;
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
            if (r.enabled) MakeTransparent(r);
    }

    private void MakeTransparent(Renderer renderer)
    {
        if (transparentDic.ContainsKey(renderer)) return;
        var mats = renderer.materials;
        foreach (var m in mats)
            if (!m.IsKeywordEnabled(Keyword)) m.EnableKeyword(Keyword);
        transparentDic[renderer] = new TransparentParam { materials = mats, sharedMats = renderer.sharedMaterials };
    }

    private void RestoreAll()
    {
        foreach (var kv in transparentDic)
            foreach (var m in kv.Value.materials)
                if (m.IsKeywordEnabled(Keyword)) m.DisableKeyword(Keyword);
        tempList.Clear();
        transparentDic.Clear();
    }
}
