namespace Engine.Scene;

/// <summary>
/// A set of the 32 object layers as bits. Its name helpers read and write the engine's one layer-name table,
/// <see cref="Layers"/> (0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI" built in).
/// </summary>
public readonly record struct LayerMask(int value)
{
    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask Everything => new(-1);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1 (the one name table is <see cref="Layers"/>).</summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);

    public static void SetLayerName(int layer, string name) => Layers.SetName(layer, name ?? "");
}
