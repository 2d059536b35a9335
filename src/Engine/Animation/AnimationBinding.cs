using Engine.Scene;
using Engine.UI;

namespace Engine.Animation;

/// <summary>The objects one <see cref="AnimationTrack"/> writes to, found once when a player binds its clips.</summary>
public readonly record struct AnimationBinding(Transform? Transform, RectTransform? Rect, CanvasGroup? Group, Graphic? Graphic);
