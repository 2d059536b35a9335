using System.Numerics;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// Sizes an image to the text it backs: on every even frame, width = the text's preferred width +
/// <see cref="extraWidth"/>, height = its preferred height. Does nothing without both parts. Per-frame hook.
/// </summary>
public class ImageFitText : Engine.Scene.Component
{
    public Text? text;
    public Image? image;
    public float extraWidth = 20f;

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 2 != 0 || text == null || image == null) return;
        image.rectTransform.sizeDelta = new Vector2(text.preferredWidth + extraWidth, text.preferredHeight);
    }
}
