/*
 * Ties physical keys to engine key codes through one static table, which is read in two ways. Once
 * per frame RaylibInput.Fill polls the Raylib key of each row and gathers the results by key code
 * before handing them to the input state. Unmapped goes the other way, checking the KeyCode values
 * against the same rows, so a code added to the enum without a row shows up there and is otherwise
 * reported as not held. Its query is lazy and runs again on each enumeration.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Which Raylib keys stand for which engine <see cref="KeyCode"/>. A key code may have more than one Raylib key
/// (Return is also the keypad Enter); it is held while any of them is.
/// </summary>
internal static class RaylibKeyMap
{
    /// <summary>
    /// Rows sharing a key code are OR-ed, because Fill clears its held flags, only ever sets them
    /// to true while walking the rows, and calls SetKey afterwards. With Enter up and the keypad
    /// Enter down, the first Return row leaves the flag false, the second sets it, and Return is
    /// held; row order therefore does not matter. The numeric value of Key indexes an array as long
    /// as the KeyCode enum, so it must be below that count or Fill throws. Value 0 is never passed
    /// on, since the SetKey loop starts at 1.
    /// </summary>
    public static readonly (KeyCode Key, KeyboardKey Raylib)[] Pairs =
    {
        (KeyCode.Escape, KeyboardKey.Escape),
        (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.Return, KeyboardKey.KpEnter),
        (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.Left, KeyboardKey.Left),
        (KeyCode.Right, KeyboardKey.Right),
        (KeyCode.Up, KeyboardKey.Up),
        (KeyCode.Down, KeyboardKey.Down),
        (KeyCode.LeftShift, KeyboardKey.LeftShift),
        (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl),
        (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.Home, KeyboardKey.Home),
        (KeyCode.End, KeyboardKey.End),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.E, KeyboardKey.E), (KeyCode.F, KeyboardKey.F), (KeyCode.G, KeyboardKey.G), (KeyCode.H, KeyboardKey.H),
        (KeyCode.I, KeyboardKey.I), (KeyCode.J, KeyboardKey.J), (KeyCode.K, KeyboardKey.K), (KeyCode.L, KeyboardKey.L),
        (KeyCode.M, KeyboardKey.M), (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.P, KeyboardKey.P),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.T, KeyboardKey.T),
        (KeyCode.U, KeyboardKey.U), (KeyCode.V, KeyboardKey.V), (KeyCode.W, KeyboardKey.W), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.Alpha0, KeyboardKey.Zero), (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Alpha6, KeyboardKey.Six), (KeyCode.Alpha7, KeyboardKey.Seven), (KeyCode.Alpha8, KeyboardKey.Eight),
        (KeyCode.Alpha9, KeyboardKey.Nine),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3), (KeyCode.F4, KeyboardKey.F4),
        (KeyCode.F5, KeyboardKey.F5), (KeyCode.F6, KeyboardKey.F6), (KeyCode.F7, KeyboardKey.F7), (KeyCode.F8, KeyboardKey.F8),
        (KeyCode.F9, KeyboardKey.F9), (KeyCode.F10, KeyboardKey.F10), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.Back, KeyboardKey.Back),
    };

    /// <summary>Key codes no Raylib key stands for, <see cref="KeyCode.None"/> aside.</summary>
    public static IEnumerable<KeyCode> Unmapped() =>
        Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && Pairs.All(p => p.Key != k));
}
