/*
 * Checks the word filter in DFAAlgorithm: which characters it masks, and how a list fetched by URL
 * replaces or leaves the one in use. The fixed cases install a list through Words and compare the
 * masked text with literals. The download cases start a local service, call BeginCheckAccess and
 * pump frames with StepUntil until the reply has been handled. The random case compares the filter
 * with a second, simpler matcher made of PlainTrie and PlainMask. The filter is reached through
 * static calls, so the list installed last is the one in force.
 */
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;

namespace Client.Tests.Scripts.HotUpdate.TIM;

public sealed class DFAAlgorithmTests : ClientTestBase
{
    private static void Words(params string[] words) => DFAAlgorithm.InitFilter(words.ToList());

    /// <summary>
    /// Characters 33 to 125 are passed over while matching but count in the masked span, so "中.国"
    /// gives three stars and "ab中国" four. A space (32) and "~" (126) lie outside that range and
    /// break a match. "中国人" loses only two characters because "中国" ends first, and "china" cannot
    /// match since its own letters are passed over.
    /// </summary>
    [Theory]
    [InlineData(" 中国 ", " ** ")]
    [InlineData("中.国", "***")]
    [InlineData("ab中国", "****")]
    [InlineData("ab 中国", "ab **")]
    [InlineData("中国人", "**人")]
    [InlineData("我爱中国和中国", "我爱**和**")]
    [InlineData("", "")]
    [InlineData("没有敏感词", "没有敏感词")]
    [InlineData("china CHINA", "china CHINA")]
    [InlineData("中~国", "中~国")]
    public void Masking_Cases(string text, string expected)
    {
        Words("中国", "中国人", "china");
        Assert.Equal(expected, DFAAlgorithm.StringCheckAndReplace(text));
    }

    [Fact]
    public void AfterAWholeWord_TheMatchGoesOnAmongTheSameNodesChildren()
    {
        Words("中国", "中美");
        // 国 ends a word at length 2, but the search stays among the children of 中, so 美 extends
        // the match to 3 and the last 国 to 4.
        Assert.Equal("****", DFAAlgorithm.StringCheckAndReplace("中国美国"));
        Assert.Equal(3, DFAAlgorithm.SensitiveWordsLength("中国美", 0));
        // A start index past the end of the text gives 0 rather than an exception.
        Assert.Equal(0, DFAAlgorithm.SensitiveWordsLength("中国", 5));
    }

    [Fact]
    public void BeforeAnyWordList_TextsComeBackUnchanged()
    {
        Assert.Equal("中国 abc", DFAAlgorithm.StringCheckAndReplace("中国 abc"));
        Assert.Equal(0, DFAAlgorithm.SensitiveWordsLength("中国", 0));
    }

    [Fact]
    public void EmptyWordsAddNothing_WordsAreTakenAsTheyAre()
    {
        Words("", " 坏 ");
        // The spaces are part of the stored word, so 坏 alone is no hit. In "a 坏 b" the passed-over
        // "a" joins the span, which masks four characters and leaves "b".
        Assert.Equal("坏", DFAAlgorithm.StringCheckAndReplace("坏"));
        Assert.Equal("****b", DFAAlgorithm.StringCheckAndReplace("a 坏 b"));
        Assert.Equal("坏 b", DFAAlgorithm.StringCheckAndReplace("坏 b"));
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or the requests have long been answered.</summary>
    private void StepUntil(Func<bool> condition)
    {
        // Counts consecutive frames with no request in flight; ten in a row end the wait.
        // Returning does not prove that the condition held, so callers assert it again afterwards.
        var idleFrames = 0;
        for (var i = 0; i < 10_000_000 && !condition() && idleFrames < 10; i++)
        {
            Loop.Step();
            idleFrames = Engine.Net.WebRequest.InFlightCount == 0 ? idleFrames + 1 : 0;
            Thread.Yield();
        }
    }

    [Fact]
    public void Download_AppliesTheList_ASecondListReplacesTheFirst()
    {
        using var service = ConfigService.LocalConfigService.Start();
        var url = service.BaseUrl + ConfigService.LocalConfigService.DirtyWordsPath;
        service.Content.DirtyWords = new[] { "中国", "坏蛋" };

        DFAAlgorithm.BeginCheckAccess(url);
        // No frame has been stepped yet, so the request must not have changed the filter.
        Assert.Equal("中国坏蛋", DFAAlgorithm.StringCheckAndReplace("中国坏蛋"));
        StepUntil(() => DFAAlgorithm.StringCheckAndReplace("中国坏蛋") == "****");
        Assert.Equal("****", DFAAlgorithm.StringCheckAndReplace("中国坏蛋"));

        service.Content.DirtyWords = new[] { "坏蛋" };
        DFAAlgorithm.BeginCheckAccess(url);
        StepUntil(() => DFAAlgorithm.StringCheckAndReplace("中国坏蛋") == "中国**");
        Assert.Equal("中国**", DFAAlgorithm.StringCheckAndReplace("中国坏蛋"));
    }

    [Fact]
    public void AFailedDownloadOrAWrongReply_KeepsTheCurrentList()
    {
        using var service = ConfigService.LocalConfigService.Start();
        Words("坏蛋");
        service.FailNext(ConfigService.ServiceEndpoint.DirtyWords, 1, ConfigService.FaultKind.InvalidJson);
        service.FailNext(ConfigService.ServiceEndpoint.DirtyWords, 1, ConfigService.FaultKind.NotFound);

        DFAAlgorithm.BeginCheckAccess(service.BaseUrl + ConfigService.LocalConfigService.DirtyWordsPath);
        DFAAlgorithm.BeginCheckAccess(service.BaseUrl + ConfigService.LocalConfigService.DirtyWordsPath);
        // A condition that never holds keeps the loop going until the requests have drained.
        StepUntil(() => false);

        Assert.Equal("**", DFAAlgorithm.StringCheckAndReplace("坏蛋"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("path")]
    public void A_word_list_url_naming_a_local_file_is_refused(string form)
    {
        Words("坏蛋");
        var local = Path.Combine(PersistentData, "words.json");
        File.WriteAllText(local, """{ "dirtywords_config": ["中国"] }""");

        DFAAlgorithm.BeginCheckAccess(form == "file" ? new Uri(local).AbsoluteUri : local);
        StepUntil(() => false);

        // Had the file been read, its list would give "**坏蛋" instead.
        Assert.Equal("中国**", DFAAlgorithm.StringCheckAndReplace("中国坏蛋"));
    }

    [Fact]
    public void Masking_AgreesWithThePlainReading_OnRandomMixedText()
    {
        // The fixed seed repeats the same words and texts on each run, so a mismatch can be
        // reproduced.
        var random = new Random(2024);
        var alphabet = "中国人民美好坏蛋字词句".ToCharArray();
        string RandomWord() => new(Enumerable.Range(0, random.Next(1, 4)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        var words = Enumerable.Range(0, 40).Select(_ => RandomWord()).ToList();
        DFAAlgorithm.InitFilter(words);
        var trie = PlainTrie(words);

        for (var round = 0; round < 500; round++)
        {
            var text = new StringBuilder();
            var parts = random.Next(1, 30);
            for (var p = 0; p < parts; p++)
            {
                switch (random.Next(4))
                {
                    case 0: text.Append(alphabet[random.Next(alphabet.Length)]); break;
                    // The upper bound is exclusive, so this draws 33 to 125, exactly the range the
                    // matcher passes over.
                    case 1: text.Append(new string((char)random.Next(33, 126), random.Next(1, 20))); break;
                    case 2: text.Append(' '); break;
                    default: text.Append("http://x.y/" + random.Next()); break;
                }
            }
            var input = text.ToString();
            Assert.Equal(PlainMask(trie, input), DFAAlgorithm.StringCheckAndReplace(input));
        }
    }

    /// <summary>The filter read plainly: a table per node with "IsEnd", every position matched from scratch.</summary>
    private static Dictionary<object, object> PlainTrie(List<string> words)
    {
        var root = new Dictionary<object, object>();
        foreach (var word in words)
        {
            var node = root;
            for (var i = 0; i < word.Length; i++)
            {
                if (!node.TryGetValue(word[i], out var child))
                {
                    child = new Dictionary<object, object> { ["IsEnd"] = 0 };
                    node[word[i]] = child;
                }
                node = (Dictionary<object, object>)child;
                // The mark is only ever raised, so adding "中国" after "中国人" marks 国 and keeps its
                // child 人.
                if (i == word.Length - 1) node["IsEnd"] = 1;
            }
        }
        return root;
    }

    private static string PlainMask(Dictionary<object, object> root, string text)
    {
        var chars = text.ToCharArray();
        var i = 0;
        while (i < text.Length)
        {
            var length = 0;
            var node = root;
            for (var k = 0; i + k < text.Length; k++)
            {
                var c = text[i + k];
                if (c >= 33 && c <= 125) continue;
                if (!node.TryGetValue(c, out var child)) break;
                var next = (Dictionary<object, object>)child;
                // A word end records the length but does not descend, so matching goes on among
                // the siblings of the ending character. Passed-over characters after the last end
                // are left out: "中国ab" gives length 2.
                if ((int)next["IsEnd"] == 1) length = k + 1;
                else node = next;
            }
            if (length > 0)
            {
                for (var m = i; m < i + length; m++) chars[m] = '*';
                i += length;
            }
            else
            {
                i++;
            }
        }
        return new string(chars);
    }
}
