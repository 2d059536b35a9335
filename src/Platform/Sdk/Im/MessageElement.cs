namespace Platform.Sdk.Im;

/// <summary>One element of an instant message (a text, an image, a custom payload), as the messaging service hands it over.</summary>
public sealed record MessageElement(string ElementType, string Content);
