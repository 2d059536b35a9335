using System.Collections;
using Engine.Logging;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The shader warm-up step of the launch (client only): loads the variant collection from the package and warms
/// it a few variants a frame, paced by the quality tier (5 on High, Perfect and Emulator, 3 on Medium, 1 on Low),
/// so the progress form keeps drawing; then "ConfigState". A missing collection skips the warm-up.
/// </summary>
[GameState]
public sealed class ShaderState : BaseState
{
    public const string ShaderVariantsPath = "Assets/AssetBundle/Lark_Dale/Res/Shader/Shader/PBR/Standard/ShaderVariants.shadervariants";

    /// <summary>The quality tier in effect (0 Low ... 4 Emulator).</summary>
    public static Func<int> CurrentTier { get; set; } = static () => (int)GameGradingManager.GetInstance().CurGameGrading;

    public override void OnStateEnter() => CheckPreloadShader();

    public override void OnStateLeave()
    {
    }

    /// <summary>Variants warmed per frame at a quality tier; an unknown tier keeps the default 3.</summary>
    public static int VariantsPerFrame(int tier) => tier switch
    {
        2 or 3 or 4 => 5,
        1 => 3,
        0 => 1,
        _ => 3,
    };

    public void CheckPreloadShader()
    {
        Progress(1, 0);
        ResourceManager.GetInstance().LoadAssetAsync<ShaderVariantCollection>(ShaderVariantsPath, (collection, _) =>
        {
            if (collection == null)
            {
                EngineLog.Error("ShaderVariantCollection not found in the bundles: " + ShaderVariantsPath);
                Progress(1, 1);
                GameStateCtrl.GetInstance().GotoState(GameStateCtrl.configState);
                return;
            }
            GameMain.GetInstance().StartRoutine(StartWarm(collection));
        }, true);
    }

    public IEnumerator StartWarm(ShaderVariantCollection collection)
    {
        var totalVariants = collection.variantCount;
        var warmedUpVariants = 0;
        var variantsPerFrame = VariantsPerFrame(CurrentTier());
        while (warmedUpVariants < totalVariants)
        {
            var count = Math.Min(variantsPerFrame, totalVariants - warmedUpVariants);
            if (collection.WarmUpProgressively(count))
            {
                warmedUpVariants = totalVariants;
                Progress(totalVariants, warmedUpVariants);
                yield return null;
                break;
            }
            warmedUpVariants = Math.Min(totalVariants, warmedUpVariants + count);
            Progress(totalVariants, warmedUpVariants);
            yield return null;
        }
        EngineLog.Info("所有Shader变体预热完成");
        GameStateCtrl.GetInstance().GotoState(GameStateCtrl.configState);
    }

    private static void Progress(int total, int current) =>
        GameStartUISystem.GetInstance().UpdateResourceLoadingSchedule((int)LoadingStage.CompileShader, total, current, 0, 0);
}
