using Engine.Json;
using WebRequest = Engine.Net.WebRequest;

namespace Client.Framework;

/// <summary>
/// The sensitive-word filter. <see cref="BeginCheckAccess"/> downloads the word list; each successful download
/// replaces the trie on the main thread. <see cref="StringCheckAndReplace"/> masks every match with one "*" per
/// character. While matching, printable ASCII (33 to 125) is passed over without ending a match but counts in its
/// length, and a match stops growing deeper at the first whole word on its path (following characters that are
/// children of that same node still extend it). Before any list has arrived texts come back unchanged.
/// Masking is linear in the text length for runs of printable ASCII. Main thread.
/// </summary>
public static class DFAAlgorithm
{
    private static DFANode? hashtable;

    /// <summary>Starts the download of the word list from <paramref name="path"/>; returns at once. Failures are dropped and the current list stays.</summary>
    public static void BeginCheckAccess(string path)
    {
        WebRequest.Get(path).Send(AccessOnRequestFinished);
    }

    /// <summary>The text with every match replaced by "*" characters; the length does not change.</summary>
    public static string StringCheckAndReplace(string targetStr)
    {
        var root = hashtable;
        if (root == null || string.IsNullOrEmpty(targetStr)) return targetStr;
        return string.Create(targetStr.Length, (root, targetStr), static (output, state) =>
        {
            state.targetStr.AsSpan().CopyTo(output);
            MaskInto(state.root, state.targetStr, output);
        });
    }

    private static void MaskInto(DFANode root, string text, Span<char> output)
    {
        var n = text.Length;
        var i = 0;
        while (i < n)
        {
            if (IsPassedOver(text[i]))
            {
                // Every start inside a run of passed-over characters meets the trie first at the run's end j, so
                // its match is the one at j stretched back to the start; one walk serves the whole run.
                var j = i + 1;
                while (j < n && IsPassedOver(text[j])) j++;
                if (j >= n) return;
                var atRunEnd = Match(root, text, j);
                if (atRunEnd > 0)
                {
                    output.Slice(i, j + atRunEnd - i).Fill('*');
                    i = j + atRunEnd;
                }
                else
                {
                    i = j + 1;
                }
                continue;
            }

            var length = Match(root, text, i);
            if (length > 0)
            {
                output.Slice(i, length).Fill('*');
                i += length;
            }
            else
            {
                i++;
            }
        }
    }

    private static void AccessOnRequestFinished(WebRequest request)
    {
        if (request.IsSuccess) SetAccessFormJson(request.Text);
    }

    private static void SetAccessFormJson(string accessJson)
    {
        var words = JsonRecords.FromJson(accessJson, ConfigRecordsJson.Default.SensitiveWords);
        if (words?.dirtywords_config != null) InitFilter(words.dirtywords_config);
    }

    /// <summary>Builds a new trie from the words (as given: no trimming, no case folding) and puts it in place of the old one.</summary>
    internal static void InitFilter(List<string> wordList)
    {
        var root = new DFANode();
        foreach (var word in wordList)
        {
            if (string.IsNullOrEmpty(word)) continue;
            var node = root;
            for (var k = 0; k < word.Length; k++)
            {
                node = node.GetOrAddChild(word[k]);
                if (k == word.Length - 1) node.IsEnd = 1;
            }
        }
        hashtable = root;
    }

    /// <summary>Forgets the word list.</summary>
    internal static void Clear() => hashtable = null;

    /// <summary>The length of the match starting at <paramref name="beginIndex"/>; 0 for none or without a word list.</summary>
    internal static int SensitiveWordsLength(string targetStr, int beginIndex) =>
        hashtable == null || beginIndex < 0 ? 0 : Match(hashtable, targetStr, beginIndex);

    private static int Match(DFANode root, string text, int beginIndex)
    {
        var node = root;
        var length = 0;
        for (var p = beginIndex; p < text.Length; p++)
        {
            var c = text[p];
            if (IsPassedOver(c)) continue;
            if (!node.TryGetChild(c, out var child)) return length;
            if (child.IsEnd == 1) length = p - beginIndex + 1;
            else node = child;
        }
        return length;
    }

    private static bool IsPassedOver(char c) => c >= (char)33 && c <= (char)125;
}
