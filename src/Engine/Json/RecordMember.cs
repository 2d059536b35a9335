namespace Engine.Json;

/// <summary>One data member of a record; <see cref="Set"/> is null for read-only fields.</summary>
internal sealed record RecordMember(string Name, Type Type, Func<object?, object?> Get, Action<object?, object?>? Set);
