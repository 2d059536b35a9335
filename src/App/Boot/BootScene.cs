using Client.Framework;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// The scene the app starts in: the root object <see cref="RootName"/>, which carries the app's entry
/// <see cref="GameMain"/> with its role flags, and under it the object "AudioManager" with the audio manager set up
/// on the default mixer, so the first <c>AudioManager.GetInstance()</c> finds it ready. Beside it: the render
/// pipeline, the camera rig and a small world (<see cref="BootRig"/>); a run without a window gets the rig only. <see cref="BuildPreview"/> builds the same
/// scene with the launcher forms played by <see cref="LauncherPreview"/> (then the device grading and the UI
/// camera, <see cref="BootQualityStart"/>) in place of the entry; <see cref="BuildWorldPreview"/> with the demo
/// world that <see cref="WorldPreview"/> loads from the built-in package in place of the entry and the small world.
/// </summary>
public static class BootScene
{
    public const string RootName = "BootObj";

    /// <summary>The built-in clip the launcher plays for <c>-playClip</c> checks; a name under the audio folder.</summary>
    public const string ChimeClip = "boot_chime.wav";

    /// <summary>
    /// Adds the boot objects to the active scene of the current engine loop and returns the root. The entry
    /// <see cref="GameMain"/> comes last, with its role flags set before its creation steps run.
    /// </summary>
    /// <param name="rendered">False for a run without a window: the camera rig is built (the launcher stacks its
    /// cameras), but no render pipeline, render loop, shaders or world, which nothing would draw.</param>
    /// <param name="developerMode">Turns the configuration's developer mode on once it is read (the environment picker opens).</param>
    public static SceneObject Build(bool isDS = false, bool isH5 = false, bool rendered = true, bool developerMode = false)
    {
        var root = BuildRoot(rendered);
        if (isDS) root.AddComponent<DsInitializtion>();
        root.AddComponent<GameMain>(m =>
        {
            m.isDS = isDS;
            m.isH5 = isH5;
            m.ForceDeveloperMode = developerMode;
        });
        return root;
    }

    /// <summary>The boot objects with <see cref="LauncherPreview"/> playing the launcher forms in place of the entry.</summary>
    public static SceneObject BuildPreview(bool showMessageBox = false)
    {
        var root = BuildRoot();
        root.AddComponent<LauncherPreview>().ShowMessageBoxAtStart = showMessageBox;
        root.AddComponent<BootQualityStart>();
        return root;
    }

    /// <summary>The boot objects with <see cref="WorldPreview"/> loading the demo world in place of the entry and the small world.</summary>
    public static SceneObject BuildWorldPreview(bool rendered = true)
    {
        var root = BuildRoot(rendered, smallWorld: false);
        root.AddComponent<WorldPreview>();
        return root;
    }

    private static SceneObject BuildRoot(bool rendered = true, bool smallWorld = true)
    {
        var root = new SceneObject(RootName);
        root.AddComponent<BootFrameCounter>();
        if (rendered)
        {
            GraphicsSettings.currentRenderPipeline = BootRig.CreatePipeline();
            RenderLoop.Attach(EngineLoop.RequireCurrent());
        }
        BootRig.BuildCameras();
        if (rendered && smallWorld) BootRig.BuildWorld();

        var audio = new SceneObject(nameof(AudioManager));
        audio.Transform.SetParent(root.Transform, false);
        var mixer = DefaultAudioMixer.Create();
        audio.AddComponent<AudioManager>(m =>
        {
            m.audioMixer = mixer;
            m.masterOutput = mixer.Master;
        });
        return root;
    }
}
