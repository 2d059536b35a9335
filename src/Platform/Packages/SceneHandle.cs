namespace Platform.Packages;

/// <summary>
/// The load of a scene stored in the package: its data is loaded like any asset, then handed to
/// <see cref="PackageSystem.SceneBuilder"/>, which builds the scene (additively or as the only scene) on the main thread.
/// </summary>
public sealed class SceneHandle : PackageOperation
{
    private readonly Package _package;
    private AssetHandle? _data;

    internal SceneHandle(Package package, string address, bool additive)
    {
        _package = package;
        Address = address;
        Additive = additive;
    }

    public string Address { get; }

    public bool Additive { get; }

    public Engine.Scene.Scene? Scene { get; private set; }

    internal void Begin() => Start();

    private protected override void OnStart() => _data = _package.LoadAsync(Address, typeof(byte[]));

    private protected override void OnUpdate()
    {
        if (_data == null || !_data.IsDone) return;
        if (_data.Status != OpStatus.Succeeded)
        {
            Finish(_data.LastError);
            _data.Release();
            return;
        }
        var builder = PackageSystem.SceneBuilder;
        if (builder == null)
        {
            _data.Release();
            Finish("no scene builder is registered");
            return;
        }
        Scene = builder(Address, (byte[])_data.Asset!, Additive);
        _data.Release();
        Finish(Scene == null ? $"scene {Address} could not be built" : null);
    }
}
