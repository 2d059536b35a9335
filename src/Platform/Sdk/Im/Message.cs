namespace Platform.Sdk.Im;

/// <summary>An instant message: its id, sender, send time (Unix seconds) and elements.</summary>
public sealed record Message(string MessageId, string Sender, long Timestamp, IReadOnlyList<MessageElement> Elements);
