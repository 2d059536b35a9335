namespace Platform.Sdk.Im;

/// <summary>A conversation as the messaging service lists it: id, type, shown name, unread count and last message.</summary>
public sealed record ConversationInfo(string ConversationId, int ConversationType, string ShowName, int UnreadCount, Message? LastMessage);
