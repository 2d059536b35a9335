namespace Platform.Sdk;

/// <summary>One tracked event as a recording analytics SDK keeps it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object?>> Properties)
{
    public object? this[string property] => Properties.FirstOrDefault(p => p.Key == property).Value;
}
