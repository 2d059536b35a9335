/*
 * Checks assets whose decoding is split into a parse stage and a create stage, using a package
 * built from in-memory entries. Packed builds the bundle and brings the manifest up to date, after
 * which tests load by address, both synchronously and asynchronously. Thread ids recorded in
 * Parsed and passed on to Made show where each stage ran, and a sprite from a PNG shows the row
 * order and the error for damaged data.
 */
using Engine.Rendering;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

public sealed class StagedDecodingTests : PackageTestBase
{
    private sealed class Parsed(int thread, string text)
    {
        public int Thread { get; } = thread;
        public string Text { get; } = text;
    }

    private sealed class Made(int parseThread, int createThread, string text)
    {
        public int ParseThread { get; } = parseThread;
        public int CreateThread { get; } = createThread;
        public string Text { get; } = text;
    }

    /// <summary>
    /// The manifest is updated to the requested version before the package is returned, so callers
    /// can load their entries by address straight away.
    /// </summary>
    private Package Packed(params (string Address, byte[] Bytes)[] entries)
    {
        var bundle = new BundleSpec("assets.bundle");
        foreach (var (address, bytes) in entries) bundle.Add(address, bytes);
        PackageBuilder.Build("DefaultPackage", new List<BundleSpec> { bundle }, new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));
        return p;
    }

    [Fact]
    public void AnAsynchronousLoadParsesOffTheMainThreadAndMakesTheAssetOnItWithTheSameErrorsAsASyncLoad()
    {
        // The first function sees only the bytes and throws on empty input; the second gets its
        // result. Each notes the thread it runs on.
        AssetDecoders.RegisterStaged(typeof(Made),
            s => s.Bytes.Length > 0 ? new Parsed(Environment.CurrentManagedThreadId, System.Text.Encoding.UTF8.GetString(s.Bytes)) : throw new InvalidDataException("empty"),
            (_, parsed) => new Made(parsed.Thread, Environment.CurrentManagedThreadId, parsed.Text));
        var p = Packed(("Data/a.made", Text("hello")), ("Data/empty.made", Array.Empty<byte>()));
        var main = Environment.CurrentManagedThreadId;

        var made = Run(p.LoadAsync("Data/a.made", typeof(Made))).GetAsset<Made>()!;
        var broken = Run(p.LoadAsync("Data/empty.made", typeof(Made)));
        var brokenSync = p.LoadSync("Data/empty.made", typeof(Made));

        Assert.Equal("hello", made.Text);
        Assert.NotEqual(main, made.ParseThread);
        Assert.Equal(main, made.CreateThread);
        Assert.Equal(OpStatus.Failed, broken.Status);
        // The text of the exception thrown while parsing ends the message, after the address and
        // type, and the synchronous load must give the same words.
        Assert.Equal("asset Data/empty.made is not a valid Made: empty", broken.Error);
        Assert.Equal(broken.Error, brokenSync.Error);
    }

    [Fact]
    public void APackageSpriteCarriesItsDecodedTextureWithRowsFromTheBottom()
    {
        // Two rows: red on top, blue below.
        var png = PngWriter.Write(1, 2, 4, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        // Dropping the last 20 bytes removes the 12-byte end chunk and 8 bytes of the chunk before
        // it.
        var p = Packed(("UI/marker.png", png), ("UI/broken.png", png[..^20]));

        foreach (var sprite in new[] { p.LoadSync("UI/marker.png", typeof(Sprite)).GetAsset<Sprite>()!, Run(p.LoadAsync("UI/marker.png", typeof(Sprite))).GetAsset<Sprite>()! })
        {
            Assert.Equal((1f, 2f), (sprite.Width, sprite.Height));
            Assert.Equal("marker", sprite.Texture!.Name);
            // The blue row comes first because texture rows run from the bottom, while the PNG
            // stores the top row first. TextureData still holds the encoded file.
            Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 255 }, sprite.Texture.Pixels);
            Assert.Equal(png, sprite.TextureData);
        }
        var broken = Run(p.LoadAsync("UI/broken.png", typeof(Sprite)));
        Assert.Equal(OpStatus.Failed, broken.Status);
        Assert.StartsWith("asset UI/broken.png is not a valid Sprite: PNG file is truncated", broken.Error);
    }
}
