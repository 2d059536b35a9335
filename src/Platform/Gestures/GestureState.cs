namespace Platform.Gestures;

/// <summary>Where a gesture recogniser stands in its current touch.</summary>
public enum GestureState
{
    /// <summary>No touch is being followed.</summary>
    Possible,
    /// <summary>A touch went down and may still become the gesture.</summary>
    Began,
    /// <summary>The touch completed the gesture.</summary>
    Recognized,
    /// <summary>The touch can no longer become the gesture (it moved too far, lasted too long, or started on a captured object).</summary>
    Failed,
}
