namespace Platform.Packages;

/// <summary>
/// A load of one asset. Done at once for synchronous loads; asynchronous ones finish on a later frame. Each handle
/// holds the asset once until <see cref="Release"/>; releasing twice does nothing. Main thread only.
/// </summary>
public sealed class AssetHandle : PackageOperation
{
    private readonly Package _package;
    private AssetSlot? _slot;

    internal AssetHandle(Package package, string address, Type type, AssetSlot? slot)
    {
        _package = package;
        AssetPath = address;
        AssetType = type;
        _slot = slot;
    }

    public string AssetPath { get; }

    public Type AssetType { get; }

    /// <summary>The loaded asset; null before success, after failure, after release or after the package unloaded it.</summary>
    public object? Asset => Status == OpStatus.Succeeded && _slot != null && !IsReleased ? _slot.Asset : null;

    public string LastError => Error;

    public bool IsReleased { get; private set; }

    public bool IsValid => !IsReleased && _slot != null;

    public T? GetAsset<T>() where T : class => Asset as T;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        DropHeld();
        if (_slot != null) _package.ReleaseSlot(_slot);
        _slot = null;
    }

    internal void CompleteFrom(AssetSlot slot)
    {
        if (slot.Loading) return;
        if (slot.Error != null) Finish(slot.Error);
        else
        {
            Finish(null);
            // A loaded mesh, material, texture or sprite is in use for as long as this handle holds it.
            if (_held == null && !IsReleased)
            {
                _held = slot.Asset;
                Engine.Rendering.AssetMemory.Hold(_held);
            }
        }
    }

    internal void Detach(string reason)
    {
        DropHeld();
        _slot = null;
        if (!IsDone) Finish(reason);
    }

    private object? _held;

    private void DropHeld()
    {
        Engine.Rendering.AssetMemory.Drop(_held);
        _held = null;
    }

    internal void FailAtStart(string error)
    {
        Status = OpStatus.Running;
        Finish(error);
    }

    internal void StartAsync()
    {
        Start();
    }

    internal void StartDone()
    {
        Status = OpStatus.Running;
        if (_slot != null) CompleteFrom(_slot);
    }

    private protected override void OnStart()
    {
    }

    private protected override void OnUpdate()
    {
        if (_slot == null)
        {
            Finish("released before the load finished");
            return;
        }
        _package.Pump(_slot);
        Progress = _slot.Loading ? 0.5f : 1f;
        CompleteFrom(_slot);
    }
}
