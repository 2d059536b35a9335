/*
 * Carries one announcement as plain fields without checks; texts and skip stay null, and numbers
 * 0, until filled.
 */
namespace Client.Framework;

/// <summary>An announcement, offered to the gameplay code.</summary>
public class AnnouncementData
{
    public string? id;
    public bool isWebH5;
    public string? h5Url;
    public string? title;
    public string? content;
    public long startTime;
    public long endTime;
    public int type;
    public int displayType;
    public SkipInfo? skip;
}
