namespace Engine.Input;

/// <summary>
/// The system clipboard's text. The window backend installs <see cref="Reader"/> and <see cref="Writer"/>; without a
/// backend the text is kept here (headless runs and tests). Main thread.
/// </summary>
public static class Clipboard
{
    /// <summary>The longest text taken from the clipboard: 64 Ki characters.</summary>
    public const int MaxLength = 64 * 1024;

    private static string _text = "";

    static Clipboard() => Engine.Loop.EngineStatics.Register(Reset);

    public static Func<string?>? Reader { get; set; }

    public static Action<string>? Writer { get; set; }

    /// <summary>The clipboard's text, cut to <see cref="MaxLength"/>; "" when it holds none.</summary>
    public static string Text
    {
        get
        {
            var text = Reader != null ? Reader() ?? "" : _text;
            return text.Length > MaxLength ? text[..MaxLength] : text;
        }
        set
        {
            if (Writer != null) Writer(value ?? "");
            else _text = value ?? "";
        }
    }

    public static void Reset()
    {
        _text = "";
        Reader = null;
        Writer = null;
    }
}
