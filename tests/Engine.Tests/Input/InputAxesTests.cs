/*
 * Checks the named axes that Loop.Input works out on each step. Key axes have a raw value of -1, 0
 * or 1 and a smoothed one that moves toward it over time, while mouse and wheel axes hold just the
 * movement of the current frame. An unknown name reads 0 and logs an error.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;

namespace Engine.Tests.Input;

public class InputAxesTests : EngineFixture
{
    /// <summary>
    /// The smoothed value moves by 3 per second, so 0.3 per 0.1 s frame, capped at 1: 0.9 is
    /// followed by 1, not 1.2. A reversal drops it to 0 first, so 1 becomes -0.3 rather than 0.7.
    /// With no key held it returns to 0 at the same speed.
    /// </summary>
    [Fact]
    public void KeyAxesRampSnapOnReversalAndReturn()
    {
        // Keys held in each 0.1 s frame, then the smoothed and raw "Horizontal" after it.
        var frames = new (KeyCode[] Keys, float Smooth, float Raw)[]
        {
            (new[] { KeyCode.D }, 0.3f, 1),
            (new[] { KeyCode.D }, 0.6f, 1),
            (new[] { KeyCode.Right }, 0.9f, 1),
            (new[] { KeyCode.D }, 1f, 1),
            (new[] { KeyCode.A }, -0.3f, -1), // reversal: through zero at once
            (new[] { KeyCode.Left }, -0.6f, -1),
            (Array.Empty<KeyCode>(), -0.3f, 0),
            (Array.Empty<KeyCode>(), 0f, 0),
            (Array.Empty<KeyCode>(), 0f, 0),
            (new[] { KeyCode.A, KeyCode.D }, 0f, 0), // opposite keys cancel
        };

        for (var i = 0; i < frames.Length; i++)
        {
            // All four keys are released first, so each row states the full set held in its frame.
            foreach (var k in new[] { KeyCode.A, KeyCode.D, KeyCode.Left, KeyCode.Right }) Loop.Input.SetKey(k, false);
            foreach (var k in frames[i].Keys) Loop.Input.SetKey(k, true);
            Loop.Step(0.1f);
            // A tolerance is needed because adding 0.3 repeatedly does not stay exact in floats.
            Assert.True(MathF.Abs(frames[i].Smooth - Loop.Input.GetAxis("Horizontal")) < 1e-4f, $"frame {i}: {Loop.Input.GetAxis("Horizontal")}");
            Assert.Equal(frames[i].Raw, Loop.Input.GetAxisRaw("Horizontal"));
            Assert.Equal(0f, Loop.Input.GetAxis("Vertical"));
        }

        Loop.Input.SetKey(KeyCode.A, false);
        Loop.Input.SetKey(KeyCode.D, false);
        Loop.Input.SetKey(KeyCode.W, true);
        Loop.Input.SetKey(KeyCode.Down, true);
        Loop.Step(0.1f);
        // W and Down are opposite directions on different key pairs, and they still cancel.
        Assert.Equal(0f, Loop.Input.GetAxisRaw("Vertical"));
        Loop.Input.SetKey(KeyCode.Down, false);
        // Half a second at 3 per second would reach 1.5; the cap holds it at 1.
        Loop.Step(0.5f);
        Assert.Equal(1f, Loop.Input.GetAxis("Vertical"));
        Assert.Equal(1f, Loop.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void PointerAndWheelAxesAreThisFramesMovement()
    {
        Loop.Input.MousePosition = new Vector2(100, 100);
        // This step makes (100, 100) the starting point, so the next frame's movement is measured
        // from there.
        Loop.Step(0.1f);
        Loop.Input.MousePosition = new Vector2(110, 80); // right 10 px, up 20 px (window rows run down)
        Loop.Input.WheelDelta = 2;
        Loop.Step(0.1f);
        // Each pixel counts 0.1, so 10 px gives 1. Y turns its sign: 20 rows up gives +2. The
        // wheel has the same factor, 2 to 0.2.
        Assert.Equal(1f, Loop.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, Loop.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(2f, Loop.Input.GetAxisRaw("Mouse Y"), 4);
        Assert.Equal(0.2f, Loop.Input.GetAxis("Mouse ScrollWheel"), 4);

        // With no new movement the axes fall straight to 0, without smoothing or carry-over.
        Loop.Step(0.1f);
        Assert.Equal(0f, Loop.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Loop.Input.GetAxis("Mouse Y"));
        Assert.Equal(0f, Loop.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void AnUnknownAxisReadsZeroAndErrorsOnce()
    {
        // The two reads of "Fire9" go through different methods but log one error between them;
        // "horizontal" counts as another name and logs its own.
        Assert.Equal(0f, Loop.Input.GetAxis("Fire9"));
        Assert.Equal(0f, Loop.Input.GetAxisRaw("Fire9"));
        Assert.Equal(0f, Loop.Input.GetAxis("horizontal")); // names are exact
        Assert.Equal(
            new[] { "Input axis \"Fire9\" is not set up; it reads 0", "Input axis \"horizontal\" is not set up; it reads 0" },
            Log.Texts(LogKind.Error));
    }
}
