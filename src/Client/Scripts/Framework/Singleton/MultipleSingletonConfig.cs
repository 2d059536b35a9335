namespace Client.Framework;

/// <summary>Tells the per-id singletons whether id 0 is forbidden: on a dedicated server hosting scene kind 2 it is an error.</summary>
public sealed class MultipleSingletonConfig : Singleton<MultipleSingletonConfig>
{
    public bool isDS;
    public int sceneType;

    internal static void CheckId(long id, string message)
    {
        var config = GetInstance();
        if (config.isDS && config.sceneType == 2 && id == 0) Engine.Logging.EngineLog.Error(message);
    }

    internal const string GetZeroIdMessage = "在Ds端，获取指定ID的实例不能为 0！！！  请立刻处理！！";
    internal const string RemoveZeroIdMessage = "在Ds端，移除指定ID的实例 0！！！  请立刻处理！！";
}
