using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// Sixteen frames of a loop with the default action map plus five more buttons enabled (8 actions, handlers on
/// every notice) and keys changing each frame, against the floor: a loop whose input callback reads the same keys
/// from <see cref="InputState"/> by hand (the two composites with their diagonal, the buttons) and makes the same
/// handler calls (two on leaving rest, one per change, one on coming back). An empty loop is listed for the share the frame itself costs. The goal is at
/// most 2x and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InputActionBenchmarks
{
    private const int Frames = 16;

    private static readonly KeyCode[] ExtraButtons = { KeyCode.E, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };
    private static readonly KeyCode[] Buttons = { KeyCode.LeftShift, KeyCode.Space, KeyCode.E, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    private EngineLoop _actions = null!;
    private EngineLoop _floor = null!;
    private EngineLoop _empty = null!;
    private readonly bool[] _floorPressed = new bool[Buttons.Length];
    private Vector2 _floorMove;
    private long _notices;
    private Action<Vector2> _onMove = null!;
    private Action<bool> _onButton = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _onMove = v => _notices += (long)v.X + 1;
        _onButton = b => _notices += b ? 1 : 2;

        _actions = NewLoop();
        var map = InputActionMap.CreateDefault();
        for (var i = 0; i < ExtraButtons.Length; i++) map.AddAction("Extra" + i, InputActionType.Button).AddBinding(ExtraButtons[i]);
        foreach (var a in map.actions)
        {
            a.started += c => _notices++;
            a.performed += c => _notices += (long)c.ReadValue<float>() + 1;
            a.canceled += c => _notices--;
        }
        map.Enable(_actions.Input);

        _floor = NewLoop();
        _floor.Attach(FrameStage.Input, FloorRead);
        _empty = NewLoop();
        for (var i = 0; i < 64; i++)
        {
            FrameActions();
            FrameFloor();
            FrameEmpty();
        }
    }

    private static EngineLoop NewLoop()
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Time.FixedDeltaTime = 0;
        return loop;
    }

    private static void Press(InputState input, int frame)
    {
        input.SetKey(KeyCode.W, (frame & 8) != 0);
        input.SetKey(KeyCode.D, ((frame + 4) & 8) != 0);
        input.SetKey(KeyCode.Left, (frame & 4) != 0);
        for (var i = 0; i < Buttons.Length; i++) input.SetKey(Buttons[i], ((frame >> (i % 3)) & 1) != 0);
    }

    [Benchmark]
    public long FrameActions() => Run(_actions);

    [Benchmark(Baseline = true)]
    public long FrameFloor() => Run(_floor);

    [Benchmark]
    public long FrameEmpty() => Run(_empty);

    private long Run(EngineLoop loop)
    {
        for (var f = 0; f < Frames; f++)
        {
            Press(loop.Input, f);
            loop.Step(1f / 60f);
        }
        return _notices;
    }

    private void FloorRead()
    {
        var input = _floor.Input;
        var wasd = Composite(input, KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D);
        var arrows = Composite(input, KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right);
        var move = arrows.LengthSquared() > wasd.LengthSquared() ? arrows : wasd;
        if (move != _floorMove)
        {
            if (_floorMove == Vector2.Zero) _onMove(move);
            _floorMove = move;
            _onMove(move);
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            var pressed = input.GetKey(Buttons[i]);
            if (pressed == _floorPressed[i]) continue;
            _floorPressed[i] = pressed;
            if (pressed) _onButton(pressed);
            _onButton(pressed);
        }
    }

    private static Vector2 Composite(InputState input, KeyCode up, KeyCode down, KeyCode left, KeyCode right)
    {
        var v = new Vector2((input.GetKey(right) ? 1 : 0) - (input.GetKey(left) ? 1 : 0), (input.GetKey(up) ? 1 : 0) - (input.GetKey(down) ? 1 : 0));
        var sq = v.LengthSquared();
        return sq > 1 ? v / MathF.Sqrt(sq) : v;
    }
}
