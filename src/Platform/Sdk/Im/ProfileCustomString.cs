namespace Platform.Sdk.Im;

/// <summary>One custom field of a user profile at the messaging service.</summary>
public sealed record ProfileCustomString(string Key, string Value);
