using Engine.Audio;
using Engine.IO;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Loads clips from the resources packed with the app. The address's asset root
/// ("Assets/AssetBundle/Lark_Dale/Res/") is dropped and the rest names the resource file, tried as given, then
/// with ".wav" and ".ogg" added. Loaded clips are kept per address; a failed address is tried again next time.
/// Loads are synchronous, so <c>onLoaded</c> always runs inside the call. Main thread.
/// </summary>
public sealed class BuiltinAudioClipLoader : IAudioClipLoader
{
    public const string AssetRoot = "Assets/AssetBundle/Lark_Dale/Res/";

    private static readonly string[] Extensions = { "", ".wav", ".ogg" };

    private readonly Dictionary<string, AudioClip> _loaded = new(StringComparer.Ordinal);

    public void LoadAsync(string address, Action<AudioClip?> onLoaded)
    {
        onLoaded(Load(address));
    }

    /// <summary>The clip at <paramref name="address"/>, or null with an error line.</summary>
    public AudioClip? Load(string address)
    {
        if (_loaded.TryGetValue(address, out var cached)) return cached;
        var name = address.StartsWith(AssetRoot, StringComparison.Ordinal) ? address[AssetRoot.Length..] : address;
        foreach (var extension in Extensions)
        {
            var resource = name + extension;
            if (!BuiltinResources.Exists(resource)) continue;
            var asset = BuiltinResources.LoadText(resource);
            var clip = asset == null ? null : AudioClip.FromBytes(resource, asset.Bytes);
            if (clip == null) break;
            _loaded[address] = clip;
            return clip;
        }

        EngineLog.Error($"audio clip '{address}' could not be loaded from the built-in resources");
        return null;
    }
}
