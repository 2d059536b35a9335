/*
 * Tests the resource manager against a real package brought up in the persistent data folder,
 * holding two text assets, a generated PNG and a file that only claims to be an image. The tests
 * load by address, synchronously or with callbacks, and then read the manager's counts to see
 * which handles it kept. Reusable loads share one cached handle per address, while non-reusable
 * loads each add another. Async results arrive while the loop is stepped, so those tests wait
 * through StepUntil, except where a cached asset must call back at once.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.IO;
using Engine.Logging;
using Platform.Packages;

namespace Client.Tests.Scripts.Framework.ResourceManager;

public sealed class ResourceManagerTests : ClientFixture
{
    private const string A = TestPackage.Root + "Data/a.json";
    private const string Icon = TestPackage.Root + "UI/icon.png";
    private const string NotAnImage = TestPackage.Root + "UI/broken.png";
    /// <summary>
    /// The sides differ so that a swapped width and height would show up in the sprite test.
    /// </summary>
    private static readonly byte[] IconPng = PngImage(48, 32);
    private readonly Package _package;

    public ResourceManagerTests()
    {
        var bundles = TestPackage.Bundles((A, "{\"a\":1}"), (TestPackage.Root + "Data/b.json", "b"), (NotAnImage, "not a png"));
        // Added separately because the image is raw bytes, while the entries above are given as
        // text.
        bundles[0].Add(Icon, IconPng);
        _package = TestPackage.BringUp(Loop, Path.Combine(PersistentData, "builtin"), bundles);
    }

    private static Client.Framework.ResourceManager Rm => Client.Framework.ResourceManager.GetInstance();

    /// <summary>
    /// Steps the loop until the condition holds, yielding so that background work can progress.
    /// After a million rounds it gives up and the final assertion fails, so a lost callback cannot
    /// hang the run.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 1_000_000 && !condition(); i++)
        {
            Loop.Step();
            Thread.Yield();
        }
        Assert.True(condition());
    }

    public override void Dispose()
    {
        // The manager goes before the package system, so it can still let go of its handles while
        // the package they came from exists.
        Client.Framework.ResourceManager.DestroyInstance();
        PackageSystem.Destroy();
        base.Dispose();
    }

    /// <summary>A whole 8-bit RGBA PNG image of one colour.</summary>
    private static byte[] PngImage(int width, int height)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) raw.Write(new byte[] { 40, 120, 200, 255 });
        }
        using var packed = new MemoryStream();
        // Disposing the compressor at the end of this statement writes out its last block; without
        // that, the image data read from packed below would be cut short. The stream is left open
        // for that later read.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The last three header
        // bytes stay 0, which selects the standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        foreach (var (type, data) in new[] { ("IHDR", header), ("IDAT", packed.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            // The 12 extra bytes are the length, the type and the checksum, four each, so the
            // empty IEND chunk is exactly 12 bytes long.
            var chunk = new byte[12 + data.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type, chunk.AsSpan(4));
            data.CopyTo(chunk, 8);
            // The checksum covers the type and the data but not the length field, hence the slice
            // from 4 with 4 extra bytes.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32.Compute(chunk.AsSpan(4, 4 + data.Length)));
            png.Write(chunk);
        }
        return png.ToArray();
    }

    [Fact]
    public void Sprite_loads_give_the_whole_image_with_the_handle_rules_of_every_async_load()
    {
        var got = new List<(Engine.Rendering.Sprite? Sprite, int N)>();
        // The numbers -1, 7 and 8 tag each callback, so the checks below don't depend on the order
        // in which the loads finish.
        Rm.LoadSpriteAsync(Icon, s => got.Add((s, -1)), true);
        Rm.LoadSpriteAsync(Icon, (s, n) => got.Add((s, n)), 7, false);
        Rm.LoadSpriteAsync(NotAnImage, (s, n) => got.Add((s, n)), 8, false);
        StepUntil(() => got.Count == 3);

        var sprite = got.Single(g => g.N == -1).Sprite!;
        Assert.Equal((48f, 32f, "icon", Icon), (sprite.Width, sprite.Height, sprite.Name, sprite.TexturePath));
        Assert.Equal(IconPng, sprite.TextureData);
        Assert.Equal((48, 32), (sprite.Texture!.Width, sprite.Texture.Height));
        Assert.NotNull(got.Single(g => g.N == 7).Sprite);
        Assert.Null(got.Single(g => g.N == 8).Sprite);
        Assert.True(Rm.IsReuseCached(Icon));
        // Of the two successful loads, only the non-reusable one counts here; the reusable one
        // sits in the cache. The broken image leaves no handle at all.
        Assert.Equal(1, Rm.HandleCount(Icon));
        Assert.Equal(0, Rm.HandleCount(NotAnImage));

        // No step follows the load, so cached is filled only if the callback runs inside the call.
        Engine.Rendering.Sprite? cached = null;
        Rm.LoadSpriteAsync(Icon, s => cached = s, true);
        Assert.Same(sprite, cached);
    }

    [Fact]
    public void Two_reusable_sync_loads_share_one_cached_handle()
    {
        var first = Rm.LoadAssetSync<TextAsset>(A, true);
        var second = Rm.LoadAssetSync<TextAsset>(A, true);
        Assert.Same(first, second);
        Assert.Equal(1, Rm.KeptHandleCount);
        Assert.True(Rm.IsReuseCached(A));
    }

    [Fact]
    public void Non_reusable_loads_append_handles_that_release_together()
    {
        for (var i = 0; i < 3; i++) Assert.NotNull(Rm.LoadAssetSync(A, typeof(TextAsset), false));
        Assert.Equal(3, Rm.HandleCount(A));
        Rm.ReleaseHandlesAssets(A);
        Assert.Equal(0, Rm.HandleCount(A));
        // Releasing the handles is only half of it: the package's count is read after the unload
        // pass and one loop step.
        Rm.UnloadUnusedAsset();
        Loop.Step();
        Assert.Equal(0, _package.LoadedAssetCount);
    }

    [Fact]
    public void Unloading_unused_assets_also_releases_the_device_copy_of_a_sprite_texture_no_one_holds()
    {
        // The recording device has to be current before the load and the unload, so that the
        // release of the texture appears among its calls.
        var device = new Engine.Rendering.RecordingGraphicsDevice { Recording = true };
        Engine.Rendering.GraphicsDevice.Current = device;
        var sprite = Rm.LoadAssetSync<Engine.Rendering.Sprite>(Icon, false)!;
        Rm.ReleaseHandlesAssets(Icon);

        Rm.UnloadUnusedAsset();
        Loop.Step();

        Assert.Contains("Release icon", device.Calls);
        Assert.Equal(0, Engine.Rendering.AssetMemory.CandidateCount);
        // Only the device copy is given up; the sprite still held by this test keeps its texture
        // object.
        Assert.Equal("icon", sprite.Texture!.Name);
    }

    [Fact]
    public void Two_reusable_async_loads_both_get_the_asset_and_the_first_handle_stays()
    {
        var got = new List<AssetHandle?>();
        Rm.LoadAssetAsync<TextAsset>(A, h => got.Add(h), true);
        // Neither load has finished when the other starts, so the cache can't serve the second
        // one. Both callbacks get a handle, but the one that arrives later finds the place taken
        // and is released.
        Rm.LoadAssetAsync<TextAsset>(A, h => got.Add(h), true);
        StepUntil(() => got.Count == 2);

        Assert.Equal(2, got.Count);
        Assert.True(got[1]!.IsReleased);
        Assert.False(got[0]!.IsReleased);
        Assert.Equal(1, Rm.KeptHandleCount);
    }

    [Fact]
    public void A_cached_reusable_async_load_calls_back_before_returning()
    {
        Rm.LoadAssetSync<TextAsset>(A, true);
        TextAsset? got = null;
        Rm.LoadAssetAsync<TextAsset>(A, (t, _) => got = t, true);
        Assert.NotNull(got);
    }

    [Fact]
    public void A_typed_load_of_a_missing_address_logs_the_status_and_keeps_nothing()
    {
        Assert.Null(Rm.LoadAssetSync<TextAsset>("Assets/none.json", false));
        Assert.Contains(Log.Texts(LogKind.Error), l => l.StartsWith("ResourceManager.LoadAssetSync Exception: handle.Status=Failed") && l.EndsWith("addr=Assets/none.json "));
        // The overload that takes a Type also returns null for a missing address but logs nothing,
        // so the number of errors must not move.
        var errors = Log.Texts(LogKind.Error).Count();
        Assert.Null(Rm.LoadAssetSync("Assets/none.json", typeof(TextAsset), false));
        Assert.Equal(errors, Log.Texts(LogKind.Error).Count());
        Assert.Equal(0, Rm.KeptHandleCount);
    }

    [Fact]
    public void A_released_handle_kept_under_another_key_is_forgotten_and_never_reused()
    {
        // No asset has the address alias, so this load yields no handle; the key is filled by hand
        // below with a handle for another address.
        Rm.LoadAssetSync<TextAsset>("alias", out var none, true);
        Assert.Null(none);
        var handle = _package.LoadSync(A, typeof(TextAsset));
        Rm.AddHandle("alias", handle);

        Rm.ForceReleaseAsset(handle);
        // The repeat must be harmless, as the handle is already released and its entry gone. The
        // entry has to be found by the handle itself, since its key differs from the asset's
        // address.
        Rm.ForceReleaseAsset(handle);

        Assert.True(handle.IsReleased);
        Assert.Equal(0, Rm.HandleCount("alias"));
        Rm.LoadAssetSync<TextAsset>(A, out var cached, true);
        Rm.ForceReleaseAsset(cached);
        Assert.False(Rm.IsReuseCached(A));
        Assert.True(cached!.IsReleased);
    }

    [Fact]
    public void A_callback_that_throws_still_keeps_its_handle()
    {
        // The handle must be kept even though the callback fails, or ReleaseHandlesAssets could
        // not find it later.
        Rm.LoadAssetAsync<TextAsset>(A, (_, _) => throw new InvalidOperationException("boom"), false);
        StepUntil(() => Log.Entries.Any(e => e.Text.Contains("boom")));
        Assert.Equal(1, Rm.HandleCount(A));
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void A_failed_async_load_calls_back_with_null_and_zero()
    {
        var calls = new List<(TextAsset?, float)>();
        Rm.LoadAssetAsync<TextAsset>("Assets/none.json", (t, p) => calls.Add((t, p)), false);
        StepUntil(() => calls.Count > 0);
        // One more step gives a second, unwanted callback the chance to show up in the list.
        Loop.Step();
        Assert.Equal(new[] { ((TextAsset?)null, 0f) }, calls);
        Assert.Equal(0, Rm.KeptHandleCount);
    }

    [Fact]
    public void Sync_reusable_load_replaces_an_older_cached_handle()
    {
        Rm.LoadAssetSync<TextAsset>(A, out var first, true);
        // The cached handle is now released, so the next reusable load has to replace it instead
        // of returning it.
        Rm.ReleaseReuseHandlesAssets(A);
        Rm.LoadAssetSync<TextAsset>(A, out var second, true);
        Assert.NotSame(first, second);
        Assert.True(first!.IsReleased);
    }
}
