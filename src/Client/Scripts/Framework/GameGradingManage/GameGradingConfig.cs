namespace Client.Framework;

/// <summary>A tier table: the settings of each quality tier, loaded from a built-in resource.</summary>
[Serializable]
public sealed class GameGradingConfig
{
    public List<GameGradingConfigItem> gameGradingConfigs = new();
}
