namespace Engine.Geometry;

/// <summary>A rectangle in pixels or normalised units: lower-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height);
