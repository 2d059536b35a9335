using System.Collections;
using System.Text;
using Engine.Routines;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// A label that keeps words and punctuation together when lines wrap. Spaces become no-break spaces whenever the
/// label is marked for rebuilding. After each layout, at the end of the frame, every line after the first that
/// starts with punctuation (or a no-break space) gets a line feed inserted before the word that punctuation
/// belongs to, so both move to the next line; nothing is inserted when that word starts the text or follows a
/// line feed, or when the line itself follows an explicit line feed. Insertions go from the last line to the first,
/// and the text is laid out again; the repetition stops at a pass that changes nothing, or after as many passes
/// as the text had lines. Main thread.
/// </summary>
public class TextFit : Text
{
    public static readonly string Non_breaking_space = "\u00A0";
    public string strPunctuation = @"\p{P}";
    public StringBuilder TempText = new();
    public IReadOnlyList<TextLineInfo>? TextLine;

    private bool _passPending;
    private bool _settingOwnText;
    private int _passes;

    public override string text
    {
        get => base.text;
        set
        {
            if (!_settingOwnText) _passes = 0;
            base.text = value;
        }
    }

    protected override void OnGeometryMarkedForRebuild()
    {
        var current = base.text;
        if (current.Contains(' ')) SetOwnText(current.Replace(" ", Non_breaking_space));
    }

    protected override void OnGeometryBuilt()
    {
        if (_passPending || SceneObject == null || !IsActiveAndEnabled) return;
        _passPending = true;
        StartRoutine(FitAtEndOfFrame());
    }

    private IEnumerator FitAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        _passPending = false;
        Fit();
    }

    /// <summary>One pass over the lines of the last layout; true when it changed the text.</summary>
    public bool Fit()
    {
        TextLine = Lines;
        var source = base.text;
        if (TextLine.Count < 2 || _passes >= TextLine.Count) return false;
        TempText.Clear().Append(source);
        var changed = false;
        for (var k = TextLine.Count - 1; k >= 1; k--)
        {
            var start = TextLine[k].StartCharIndex;
            if (start <= 0 || start >= source.Length || !IsPunctuationOrSpace(source[start])) continue;
            if (source[start - 1] == '\n') continue;
            var j = start - 1;
            while (j >= 0 && IsPunctuationOrSpace(source[j])) j--;
            if (j <= 0 || source[j - 1] == '\n') continue;
            TempText.Insert(j, '\n');
            changed = true;
        }
        if (!changed) return false;
        _passes++;
        SetOwnText(TempText.ToString());
        return true;
    }

    /// <summary>The no-break space, or a character of the Unicode punctuation categories (what <see cref="strPunctuation"/> matches).</summary>
    private static bool IsPunctuationOrSpace(char c) => c == '\u00A0' || char.IsPunctuation(c);

    private void SetOwnText(string value)
    {
        _settingOwnText = true;
        try
        {
            base.text = value;
        }
        finally
        {
            _settingOwnText = false;
        }
    }
}
