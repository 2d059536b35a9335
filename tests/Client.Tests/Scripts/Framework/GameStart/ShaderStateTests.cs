/*
 * Checks how ShaderState spreads shader warm-up over frames and then moves the launch on to the
 * config state. The tier sets how many variants are warmed per frame, and the constructor pins it
 * to High. Two tests run StartWarm as a routine on a host component and step frames by hand; the
 * last enters through GameStateCtrl instead, so the lookup of the collection runs too.
 */
using Client.Framework;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class ShaderStateTests : ClientFixture
{
    private sealed class RoutineHost : Component
    {
    }

    public ShaderStateTests()
    {
        GameStateCtrl.GetInstance().Initialize();
        ShaderState.CurrentTier = static () => (int)GameGrading.High;
    }

    public override void Dispose()
    {
        // CurrentTier is static, so the delegate that reads the grading manager is put back for
        // whatever runs next.
        ShaderState.CurrentTier = static () => (int)GameGradingManager.GetInstance().CurGameGrading;
        GameStateCtrl.DestroyInstance();
        base.Dispose();
    }

    /// <summary>
    /// Every variant gets its own keyword, K0, K1 and so on, so none is a duplicate and the total
    /// equals count.
    /// </summary>
    private static ShaderVariantCollection Collection(int count) =>
        new(Enumerable.Range(0, count).Select(i => ("Standard/Lit", new[] { "K" + i })));

    private string State => GameStateCtrl.GetInstance().CurrentStateName;

    /// <summary>
    /// The number 9, cast to the enum, gets the same 3 per frame as Medium.
    /// </summary>
    [Theory]
    [InlineData(GameGrading.Low, 1)]
    [InlineData(GameGrading.Medium, 3)]
    [InlineData(GameGrading.High, 5)]
    [InlineData(GameGrading.Perfect, 5)]
    [InlineData(GameGrading.Emulator, 5)]
    [InlineData((GameGrading)9, 3)]
    public void The_tier_sets_the_variants_warmed_per_frame(GameGrading tier, int perFrame) =>
        Assert.Equal(perFrame, ShaderState.VariantsPerFrame((int)tier));

    [Fact]
    public void Eleven_variants_on_a_high_tier_take_three_frames_of_five_five_and_one()
    {
        var collection = Collection(11);
        var host = new SceneObject("Host").AddComponent<RoutineHost>();
        var warmed = new List<int>();

        // The routine runs up to its first yield at once, so five variants are warm before any
        // frame is stepped. Two frames bring 10 and 11, and the state changes only on the frame
        // after.
        host.StartRoutine(new ShaderState().StartWarm(collection));
        warmed.Add(collection.warmedVariantCount);
        for (var i = 0; i < 2; i++)
        {
            Loop.Step(0.02f);
            warmed.Add(collection.warmedVariantCount);
        }

        Assert.Equal(new[] { 5, 10, 11 }, warmed);
        Assert.NotEqual(GameStateCtrl.configState, State);
        Loop.Step(0.02f);
        Assert.Equal(GameStateCtrl.configState, State);
        Assert.Contains(Log.Entries, e => e.Text == "所有Shader变体预热完成");
    }

    [Fact]
    public void A_collection_that_reports_done_early_jumps_to_the_total()
    {
        var collection = Collection(11);
        // With 8 of 11 already warm, the first batch of five would reach 13; the count ends at the
        // total and the routine finishes warming without a frame step.
        collection.WarmUpProgressively(8);
        var host = new SceneObject("Host").AddComponent<RoutineHost>();

        host.StartRoutine(new ShaderState().StartWarm(collection));

        Assert.True(collection.isWarmedUp);
        Assert.NotEqual(GameStateCtrl.configState, State);
        Loop.Step(0.02f);
        Assert.Equal(GameStateCtrl.configState, State);
    }

    [Fact]
    public void A_missing_collection_skips_the_warm_up()
    {
        GameStateCtrl.GetInstance().GotoState(GameStateCtrl.shaderState);
        Loop.StepFrames(3);

        Assert.Equal(GameStateCtrl.configState, State);
        Assert.Contains(Log.Entries, e => e.Text == "ShaderVariantCollection not found in the bundles: " + ShaderState.ShaderVariantsPath);
        Assert.DoesNotContain(Log.Entries, e => e.Text == "所有Shader变体预热完成");
    }
}
