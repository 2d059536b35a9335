namespace Platform.Sdk.Im;

/// <summary>Names a conversation in a request to the messaging service: its id and type (1 one-to-one, 2 group).</summary>
public sealed record ConversationParam(string ConversationId, int ConversationType);
