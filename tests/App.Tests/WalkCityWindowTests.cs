using System.Numerics;
using App.Tests.Support;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace App.Tests;

/// <summary>
/// The sample's walkable city in a real window (under Xvfb in CI): keys reach the player through the default
/// input map. Frames count from the hand-over ("Game started"); Tab switches the walk on, then W is held or not.
/// </summary>
public class WalkCityWindowTests : AppTestBase
{
    /// <summary>Presses Tab once <see cref="TabFrame"/> frames after the hand-over and holds <see cref="Held"/> from then, records the player's feet, and quits after <see cref="Frames"/>.</summary>
    private sealed class Driver : ILogSink
    {
        public const int TabFrame = 30;

        public required int Frames { get; init; }

        public required KeyCode[] Held { get; init; }

        public Vector3 Start { get; private set; }

        public Vector3 End { get; private set; }

        public void Write(LogKind kind, string text, string stackTrace)
        {
            if (!text.Contains("Game started")) return;
            var loop = EngineLoop.Current;
            if (loop == null) return;
            var frame = 0;
            // Before the actions read the keys: the window's own key state was copied in just before the frame.
            loop.Attach(FrameStage.Input, () =>
            {
                frame++;
                if (frame == TabFrame) loop.Input.SetKey(KeyCode.Tab, true);
                if (frame <= TabFrame) return;
                foreach (var key in Held) loop.Input.SetKey(key, true);
            }, -1);
            loop.Attach(FrameStage.LateUpdate, () =>
            {
                var player = SceneObject.Find("Player");
                if (player != null && frame == TabFrame + 1) Start = player.Transform.Position;
                if (player != null) End = player.Transform.Position;
                if (frame == Frames) loop.RequestQuit();
            }, 1000);
        }
    }

    private static (Driver Driver, PngImage Shot) Run(params KeyCode[] held)
    {
        var driver = new Driver { Frames = 150, Held = held };
        return (driver, WindowRun.Shoot(driver, "-frames", "20000", "-fps", "0"));
    }

    [WindowFact]
    public void Holding_W_walks_the_player_forward_and_the_picture_follows()
    {
        var (still, stillShot) = Run();
        var (walked, walkedShot) = Run(KeyCode.W);

        Assert.True(Vector3.Distance(still.Start, still.End) < 0.05f, $"the player moved without keys: {still.Start} -> {still.End}");
        var step = walked.End - walked.Start;
        // Straight ahead of the camera (+z at the start), as far as the frames' real time allows at a walk.
        Assert.True(step.Z > 1f, $"the player did not walk ahead: {walked.Start} -> {walked.End}");
        Assert.True(MathF.Abs(step.X) < 0.2f * step.Z, $"the player went sideways: {step}");
        Assert.True(MathF.Abs(step.Y) < 0.05f, $"the player left the ground: {step}");

        var differing = 0;
        for (var y = 0; y < stillShot.Height; y += 4)
            for (var x = 0; x < stillShot.Width; x += 4)
                if (stillShot.Pixel(x, y) != walkedShot.Pixel(x, y)) differing++;
        Assert.True(differing > stillShot.Width * stillShot.Height / 16 / 20, $"only {differing} sampled pixels changed");
    }
}
