namespace Game;

/// <summary>The item table, loaded before the hand-over.</summary>
public sealed class ItemConfig : ConfigBase<ItemConfig>
{
    private static bool IsPreload = true;

    protected override string Address => "Assets/AssetBundle/Lark_Dale/Res/Config/Item.json";

    internal static bool Preloaded => IsPreload;
}
