using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Platform.Packages;

namespace App.Boot;

/// <summary>
/// The <c>-worldPreview</c> run: on its first frame it opens the built-in package "DefaultPackage" offline, loads
/// the demo world <see cref="SceneAddress"/> (made by tools/WorldAssets) additively, its asset addresses resolved in
/// the package, then puts the world camera at the scene's "CameraView" object and logs
/// <see cref="ReadyLine"/> with its two terrains joined as neighbours, all a few frames after the start. A step that fails logs an error naming it and leaves
/// the rig's empty sky. Main thread.
/// </summary>
public sealed class WorldPreview : Component
{
    public const string PackageName = "DefaultPackage";

    public const string SceneAddress = "Assets/AssetBundle/Lark_Dale/Res/World/world_preview.scene";

    public const string ReadyLine = "World preview: ready";

    /// <summary>The loaded demo scene, once ready.</summary>
    public Engine.Scene.Scene? World { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Load());

    private IEnumerator Load()
    {
        PackageSystem.Initialize();
        var package = PackageSystem.Find(PackageName) ?? PackageSystem.Create(PackageName);
        var init = package.InitializeAsync(PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener())));
        yield return init;
        if (Failed(init, "opening the built-in package")) yield break;
        var version = package.RequestVersionAsync(appendTimeStamp: false);
        yield return version;
        if (Failed(version, "reading its version")) yield break;
        var manifest = package.UpdateManifestAsync(version.Version!);
        yield return manifest;
        if (Failed(manifest, "reading its manifest")) yield break;
        PackageSystem.SetDefault(package);

        var load = package.LoadSceneAsync(SceneAddress, additive: true);
        yield return load;
        if (Failed(load, "loading " + SceneAddress)) yield break;
        World = load.Scene;
        var roots = load.GetRootObjects();
        foreach (var root in roots)
        {
            if (root.GetComponent<Light>() is { } sun) RenderSettings.sun = sun;
            if (root.Name == "CameraView" && WorldCamera.Current is { } camera)
            {
                camera.Transform.Position = root.Transform.Position;
                camera.Transform.Rotation = root.Transform.Rotation;
                camera.farClipPlane = 400f;
            }
        }
        JoinTerrains(roots);
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.44f, 1f);
        EngineLog.Info($"{ReadyLine} ({roots.Length} objects at the top of {load.SceneName})");
    }

    /// <summary>The two terrains lie side by side (west, then east): each names the other, so their shared edge matches.</summary>
    private static void JoinTerrains(SceneObject[] roots)
    {
        var west = Array.Find(roots, r => r.Name == "TerrainWest")?.GetComponent<Terrain>();
        var east = Array.Find(roots, r => r.Name == "TerrainEast")?.GetComponent<Terrain>();
        if (west == null || east == null)
        {
            EngineLog.Warning("World preview: the scene lacks one of its two terrains; they stay unjoined");
            return;
        }
        west.SetNeighbors(null, null, east, null);
        east.SetNeighbors(west, null, null, null);
        west.Flush();
        east.Flush();
    }

    private static bool Failed(PackageOperation op, string step)
    {
        if (op.Status == OpStatus.Succeeded) return false;
        EngineLog.Error($"World preview: {step} failed: {op.Error}");
        return true;
    }
}
