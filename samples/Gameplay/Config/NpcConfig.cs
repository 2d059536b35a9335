namespace Game;

/// <summary>The NPC table, loaded before the hand-over; a test removes its asset to see a failed table.</summary>
public sealed class NpcConfig : ConfigBase<NpcConfig>
{
    private static bool IsPreload = true;

    protected override string Address => "Assets/AssetBundle/Lark_Dale/Res/Config/Npc.json";

    internal static bool Preloaded => IsPreload;
}
