/*
 * Draws mouse strokes to check the gesture that opens the debug console. The constructor boots
 * GameMain with debug on, DrawCircle feeds one full turn point by point with one frame per point,
 * and Release ends the stroke. Turns add up while the button stays down, and from the third on
 * each one shows the console.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;

namespace Client.Tests.Scripts.Framework;

public sealed class GameMainGestureTests : LaunchTestBase
{
    private const int PointsPerCircle = 64;

    private readonly GameMain _main;

    public GameMainGestureTests()
    {
        // The file has to exist before Boot reads it. The flag is set again on the live object
        // afterwards, and the extra step lets the first frame pass before any input arrives.
        WriteGameConfig(debug: true);
        _main = Boot();
        GameConfig.GetInstance().debug = true;
        Loop.Step();
    }

    private void DrawCircle(float radius = 150f)
    {
        var center = new Vector2(600, 500);
        // Runs to 64 inclusive, so the last point falls on the first and the turn is closed.
        for (var i = 0; i <= PointsPerCircle; i++)
        {
            var angle = 2 * MathF.PI * i / PointsPerCircle;
            Loop.Input.MousePosition = center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The button is held down and not released here, so consecutive calls form one stroke.
            Loop.Input.SetMouseButton(0, true);
            Loop.Step();
        }
    }

    private void Release()
    {
        Loop.Input.SetMouseButton(0, false);
        Loop.Step();
    }

    [Fact]
    public void Three_circles_in_one_stroke_show_the_debug_console()
    {
        DrawCircle();
        DrawCircle();
        Assert.Equal(0, Probe.DebugConsole.ShowCount);

        DrawCircle();

        Assert.Equal(1, Probe.DebugConsole.ShowCount);
    }

    [Fact]
    public void Every_further_circle_shows_it_again()
    {
        for (var i = 0; i < 4; i++) DrawCircle();

        // Turns three and four each show the console, which makes two.
        Assert.Equal(2, Probe.DebugConsole.ShowCount);
    }

    [Fact]
    public void Releasing_the_button_between_circles_starts_the_count_again()
    {
        DrawCircle();
        DrawCircle();
        Release();
        DrawCircle();

        Assert.Equal(0, Probe.DebugConsole.ShowCount);
    }

    [Fact]
    public void Small_circles_and_straight_strokes_do_not_count()
    {
        // Three turns would be enough at radius 150; at 80 they are too small to count. The
        // straight line that follows belongs to the same stroke.
        for (var i = 0; i < 3; i++) DrawCircle(radius: 80f);
        for (var x = 0; x < 60; x++)
        {
            Loop.Input.MousePosition = new Vector2(100 + x * 15, 300);
            Loop.Input.SetMouseButton(0, true);
            Loop.Step();
        }

        Assert.Equal(0, Probe.DebugConsole.ShowCount);
    }

    [Fact]
    public void Without_debug_the_gesture_is_not_watched()
    {
        // Cleared after the boot, so the flag must be read while the game runs and not just at
        // start.
        GameConfig.GetInstance().debug = false;

        for (var i = 0; i < 3; i++) DrawCircle();

        Assert.Equal(0, Probe.DebugConsole.ShowCount);
    }
}
