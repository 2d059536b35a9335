namespace Client.Framework;

/// <summary>The word-list reply: the words under "dirtywords_config".</summary>
public class SensitiveWords
{
    public List<string>? dirtywords_config;
}
