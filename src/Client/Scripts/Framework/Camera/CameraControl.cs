using System.Numerics;
using Engine.Audio;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The persistent camera rig of the boot scene. The rig: the main camera (tagged "MainCamera", named "UICamera", a
/// base camera) renders the UI layers and carries the overlay stack, "NativeUICamera" always last; its child
/// "SceneCamera" (a base camera that renders first) renders the 3D world into the scene capture at the reference
/// resolution, and the capture's composite on "UICamera" draws it under the UI. Cameras, brain and frustum planes
/// are taken once, when the component is created, and the scene camera becomes the loop's
/// <see cref="WorldCamera"/>; the rig survives scene loads. Main thread only.
/// </summary>
public sealed class CameraControl : Component
{
    public const string LastCamName = "NativeUICamera";

    public static CameraControl? instance { get; private set; }

    /// <summary>The six frustum planes of the main camera at the moment this component was created.</summary>
    public Plane[]? planes { get; private set; }

    public Camera? MainCamera { get; private set; }

    public AudioListener? audioListener { get; private set; }

    public Camera? SceneCamera { get; private set; }

    public CameraBrain? CameraBrain { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        MainCamera = Camera.main;
        SceneCamera = Transform.Find("SceneCamera")?.SceneObject.GetComponent<Camera>();
        CameraBrain = SceneCamera?.GetComponent<CameraBrain>();
        if (SceneCamera != null) WorldCamera.Set(SceneCamera);
        if (MainCamera != null)
        {
            audioListener = MainCamera.GetComponent<AudioListener>() ?? MainCamera.AddComponent<AudioListener>();
            planes = FrustumPlanes.FromViewProjection(MainCamera.worldToCameraMatrix * MainCamera.projectionMatrix);
        }
    }

    protected override void OnDestroyed() => EngineLog.Info("摄像机被销毁");

    public void SetAudioListener(bool isEnable)
    {
        if (audioListener != null) audioListener.Enabled = isEnable;
    }

    /// <summary>Gives the scene camera this culling mask (a layer mask) when it differs.</summary>
    public void SetCameraCullingMask(int layer)
    {
        if (SceneCamera != null && SceneCamera.cullingMask != layer) SceneCamera.cullingMask = layer;
    }

    /// <summary>Appends an active camera to the main camera's stack as an overlay rendering to the screen.</summary>
    public void AddCameraStack(Camera? cam) => AddCameraStack(cam, MainCamera);

    /// <summary>As <see cref="AddCameraStack(Camera)"/> with <paramref name="parent"/>'s stack.</summary>
    public void AddCameraStack(Camera? cam, Camera? parent)
    {
        if (cam == null || MainCamera == null || parent == null) return;
        if (!cam.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning("AddCameraStack skipped, camera inactive: " + cam.Name);
            return;
        }
        cam.targetTexture = null;
        cam.renderType = CameraRenderType.Overlay;
        if (!parent.Stack.Contains(cam)) parent.Stack.Add(cam);
        MoveLastCameraLast();
    }

    /// <summary>Inserts the camera unchanged at <paramref name="index"/> (0 to the stack's length) of the main camera's stack.</summary>
    public void AddCameraStack(Camera cam, int index)
    {
        if (MainCamera == null) return;
        if (index < 0 || index > MainCamera.Stack.Count)
        {
            EngineLog.Error($"AddCameraStack: index {index} is outside 0..{MainCamera.Stack.Count}");
            return;
        }
        MainCamera.Stack.Insert(index, cam);
        MoveLastCameraLast();
    }

    public void RemoveCameraStack(Camera cam) => MainCamera?.Stack.Remove(cam);

    /// <summary>Whether the box meets the frustum planes taken at creation.</summary>
    public bool TestPlanesAABB(Bounds bounds) => planes != null && FrustumPlanes.TestPlanesAABB(planes, bounds);

    /// <summary>Binds <paramref name="VirtualCamera"/> to every shot clip named <paramref name="displayName"/> of the binding's track.</summary>
    public void SetShotCamera(PlayableBinding playableBinding, string displayName, VirtualCamera VirtualCamera)
    {
        if (playableBinding.sourceObject is not ShotTrack track)
        {
            EngineLog.Error($"SetShotCamera: binding '{playableBinding.streamName}' is not a shot track");
            return;
        }
        foreach (var clip in track.GetClips())
        {
            if (clip.displayName != displayName || clip.asset is not ShotAsset shot) continue;
            shot.VirtualCamera.defaultValue = VirtualCamera;
            shot.VirtualCamera.exposedName = "";
        }
    }

    /// <summary>Whether the point lies in the main camera's view: in front, within the far clip distance (the near plane is not tested).</summary>
    public bool InCamera(Vector3 pos)
    {
        if (MainCamera == null) return false;
        var p = MainCamera.WorldToViewportPoint(pos);
        return p.Z >= 0 && p.Z <= MainCamera.farClipPlane && p.X >= 0 && p.X <= 1 && p.Y >= 0 && p.Y <= 1;
    }

    public Ray ScreenPointToRay(Vector3 pos) => MainCamera?.ScreenPointToRay(pos) ?? default;

    public Vector3 WorldToScreenPoint(Vector3 pos) => MainCamera?.WorldToScreenPoint(pos) ?? default;

    private void MoveLastCameraLast()
    {
        if (MainCamera == null) return;
        var stack = MainCamera.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack[i] == null || stack[i].Name != LastCamName) continue;
            var last = stack[i];
            stack.RemoveAt(i);
            stack.Add(last);
            return;
        }
    }
}
