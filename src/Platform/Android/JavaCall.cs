namespace Platform.Android;

/// <summary>One call a desktop Android bridge recorded: its kind ("new", "call", "static", "field", "intent", "back"), class, member and arguments.</summary>
public sealed record JavaCall(string Kind, string ClassName, string Member, IReadOnlyList<object?> Args);
