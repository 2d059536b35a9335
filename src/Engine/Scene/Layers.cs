namespace Engine.Scene;

/// <summary>
/// The 32 object layers (the <see cref="SceneObject.Layer"/> index) and their names. Layers 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in; the others are unnamed until a
/// project names them with <see cref="SetName"/>. A layer mask has bit n set for layer n. Main thread.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    public const int IgnoreRaycast = 2;

    /// <summary>The layer of canvases and the cameras that draw them.</summary>
    public const int UI = 5;

    private static readonly string[] BuiltinNames = BuildBuiltin();
    private static readonly string[] Names = (string[])BuiltinNames.Clone();

    /// <summary>The mask of every named layer in <paramref name="layerNames"/>; names that match no layer add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The index of the layer called <paramref name="layerName"/> (case-sensitive), or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (var i = 0; i < Count; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; "" for an unnamed layer or an index outside 0..31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>Names a layer; "" unnames it. Built-in layers keep their names.</summary>
    public static bool SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count || BuiltinNames[layer].Length > 0) return false;
        Names[layer] = name ?? "";
        return true;
    }

    /// <summary>Unnames every layer that is not built in.</summary>
    public static void ResetNames() => Array.Copy(BuiltinNames, Names, Count);

    private static string[] BuildBuiltin()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        return names;
    }
}
