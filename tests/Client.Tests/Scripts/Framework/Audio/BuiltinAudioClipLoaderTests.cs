/*
 * Checks that BuiltinAudioClipLoader finds clips below a registered resource root, caches them and
 * reports failures. The constructor writes one valid and one damaged wav file into a temporary
 * root and registers it, and Dispose takes it out again.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Audio;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Audio;

public class BuiltinAudioClipLoaderTests : ClientTestBase, IDisposable
{
    private readonly string _root;
    private readonly BuiltinAudioClipLoader _loader = new();

    public BuiltinAudioClipLoaderTests()
    {
        _root = Path.Combine(PersistentData, "Resources");
        Directory.CreateDirectory(Path.Combine(_root, "Audio"));
        // 50 samples in one channel at 100 per second last 0.5 seconds, the Length asserted below.
        File.WriteAllBytes(Path.Combine(_root, "Audio", "tone.wav"), WavFile.Encode(new float[50], 1, 100));
        // The RIFF and WAVE markers are there but no valid chunk follows, so this file is found
        // and then fails to decode, unlike none.wav, which does not exist.
        File.WriteAllBytes(Path.Combine(_root, "Audio", "broken.wav"), "RIFF....WAVEjunk"u8.ToArray());
        BuiltinResources.AddRoot(_root);
    }

    void IDisposable.Dispose()
    {
        // Roots are registered on a static class, so this one would otherwise outlast the test.
        BuiltinResources.RemoveRoot(_root);
        base.Dispose();
    }

    [Theory]
    [InlineData("Assets/AssetBundle/Lark_Dale/Res/Audio/tone.wav")]
    [InlineData("Assets/AssetBundle/Lark_Dale/Res/Audio/tone")]
    [InlineData("Audio/tone.wav")]
    public void Addresses_resolve_to_the_packed_file_with_or_without_extension(string address)
    {
        AudioClip? loaded = null;

        _loader.LoadAsync(address, c => loaded = c);

        Assert.Equal("tone", loaded!.Name);
        Assert.Equal(0.5f, loaded.Length);
    }

    [Fact]
    public void A_loaded_address_gives_the_same_clip_again()
    {
        var first = _loader.Load("Audio/tone.wav");

        Assert.Same(first, _loader.Load("Audio/tone.wav"));
    }

    [Theory]
    [InlineData("Audio/none.wav")]
    [InlineData("Audio/broken.wav")]
    public void An_address_that_does_not_load_gives_null_with_an_error_line(string address)
    {
        // Starts non-null so that the null asserted below proves the callback ran.
        AudioClip? loaded = AudioClip.Create("x", new float[1], 1, 1);

        _loader.LoadAsync(address, c => loaded = c);

        Assert.Null(loaded);
        Assert.Contains($"audio clip '{address}' could not be loaded from the built-in resources", Sink.Texts(LogKind.Error));
    }
}
