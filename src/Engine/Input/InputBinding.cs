namespace Engine.Input;

/// <summary>
/// One control an <see cref="InputAction"/> reads: a key, a mouse button (0 left, 1 right, 2 middle), or a 2D
/// composite of four keys (up, down, left, right) whose value is (right − left, up − down), a diagonal
/// normalised to length 1.
/// </summary>
public readonly struct InputBinding
{
    private InputBinding(InputBindingKind kind, KeyCode key, int mouseButton, KeyCode up, KeyCode down, KeyCode left, KeyCode right)
    {
        Kind = kind;
        Key = key;
        MouseButton = mouseButton;
        Up = up;
        Down = down;
        Left = left;
        Right = right;
    }

    public InputBindingKind Kind { get; }

    public KeyCode Key { get; }

    public int MouseButton { get; }

    public KeyCode Up { get; }

    public KeyCode Down { get; }

    public KeyCode Left { get; }

    public KeyCode Right { get; }

    public static InputBinding ForKey(KeyCode key) => new(InputBindingKind.Key, key, 0, default, default, default, default);

    public static InputBinding ForMouseButton(int button) => new(InputBindingKind.MouseButton, default, button, default, default, default, default);

    public static InputBinding Composite2D(KeyCode up, KeyCode down, KeyCode left, KeyCode right) =>
        new(InputBindingKind.Composite2D, default, 0, up, down, left, right);

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => Key.ToString(),
        InputBindingKind.MouseButton => $"Mouse{MouseButton}",
        _ => $"2D({Up}, {Down}, {Left}, {Right})",
    };
}
