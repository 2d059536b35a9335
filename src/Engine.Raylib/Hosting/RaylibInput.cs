using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Copies Raylib's pointer, button, wheel, key and typed-character state into an <see cref="InputState"/>.
/// Called once per frame on the window thread, after Raylib polled events (at the end of the previous frame's
/// drawing) and before the frame runs. Allocates only in frames in which text was typed.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (int Button, MouseButton Raylib)[] MouseButtons =
    {
        (0, MouseButton.Left),
        (1, MouseButton.Right),
        (2, MouseButton.Middle),
    };

    private readonly bool[] _held = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly char[] _typed = new char[64];

    public void Fill(InputState input)
    {
        input.MousePosition = GetMousePosition();
        input.MousePresent = IsCursorOnScreen();
        input.WheelDelta += GetMouseWheelMove();
        foreach (var (button, raylib) in MouseButtons)
        {
            // Edges are latched, so a press and a release reported for one poll both reach this frame, press first.
            var pressed = IsMouseButtonPressed(raylib);
            var released = IsMouseButtonReleased(raylib);
            if (pressed) input.PressMouseButton(button);
            if (released) input.ReleaseMouseButton(button);
            if (!pressed && !released) input.SetMouseButton(button, IsMouseButtonDown(raylib));
        }

        Array.Clear(_held);
        foreach (var (key, raylib) in RaylibKeyMap.Pairs)
            if (IsKeyDown(raylib)) _held[(int)key] = true;
        for (var k = 1; k < _held.Length; k++) input.SetKey((KeyCode)k, _held[k]);

        FillTypedText(input);
    }

    private void FillTypedText(InputState input)
    {
        var length = 0;
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (!System.Text.Rune.TryCreate(codepoint, out var rune)) continue;
            if (length + 2 > _typed.Length)
            {
                input.AddTypedText(new string(_typed, 0, length));
                length = 0;
            }
            length += rune.EncodeToUtf16(_typed.AsSpan(length));
        }
        if (length > 0) input.AddTypedText(new string(_typed, 0, length));
    }
}
