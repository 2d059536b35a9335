namespace Engine.UI;

/// <summary>One laid-out line: the index in the label's text of its first character, its width and its top (down from the rectangle's top).</summary>
public readonly record struct TextLineInfo(int StartCharIndex, float Width, float Top, float Height);
