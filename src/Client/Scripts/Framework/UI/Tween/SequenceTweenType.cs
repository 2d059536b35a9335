/*
 * Numbers the rows of the SequenceBindings table, where each value is used directly as an array
 * index, so a value without a row there yields no tweener.
 */
namespace Client.Framework;

/// <summary>The property a <see cref="SequenceAnimation"/> step tweens; see <see cref="SequenceAnimation.CreateTween"/> for kinds and values.</summary>
public enum SequenceTweenType
{
    TweenMove = 0,
    TweenMoveX = 1,
    TweenMoveY = 2,
    TweenMoveZ = 3,
    TweenLocalMove = 4,
    TweenLocalMoveX = 5,
    TweenLocalMoveY = 6,
    TweenLocalMoveZ = 7,
    TweenScale = 8,
    TweenScaleX = 9,
    TweenScaleY = 10,
    TweenScaleZ = 11,
    TweenRotate = 12,
    TweenLocalRotate = 13,
    TweenAnchorPos = 14,
    TweenAnchorPosX = 15,
    TweenAnchorPosY = 16,
    TweenAnchorPosZ = 17,
    TweenAnchorPos3D = 18,
    TweenColor = 19,
    TweenFade = 20,
    TweenCanvasGroupFade = 21,
    TweenFillAmount = 22,
    TweenFlexibleSize = 23,
    TweenMinSize = 24,
    TweenPreferredSize = 25,
    TweenSizeDelta = 26,
    /// <summary>
    /// Build takes the table length from this member, so it has to remain the highest value.
    /// </summary>
    TweenSliderValue = 27,
}
