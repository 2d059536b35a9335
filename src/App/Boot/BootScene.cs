using Client.Framework;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// The scene the app starts in: the root object <see cref="RootName"/>, which carries the app's entry, and under
/// it the object "AudioManager" with the audio manager set up on the default mixer, so the first
/// <c>AudioManager.GetInstance()</c> finds it ready; the root also plays the launcher forms (<see cref="LauncherPreview"/>).
/// </summary>
public static class BootScene
{
    public const string RootName = "BootObj";

    /// <summary>The built-in clip the launcher plays for <c>-playClip</c> checks; a name under the audio folder.</summary>
    public const string ChimeClip = "boot_chime.wav";

    /// <summary>Adds the boot objects to the active scene of the current engine loop and returns the root.</summary>
    public static SceneObject Build(bool showMessageBox = false)
    {
        var root = new SceneObject(RootName);
        root.AddComponent<BootFrameCounter>();
        root.AddComponent<LauncherPreview>().ShowMessageBoxAtStart = showMessageBox;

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
