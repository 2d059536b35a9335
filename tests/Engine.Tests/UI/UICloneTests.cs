/*
 * Builds a row with an image, a canvas group, a label, a scrollbar and a scroll rect, clones it
 * under the same canvas and checks the copy. Plain values must come across equal, while references
 * to objects inside the row must lead to the copy's own children. The tree comes from the
 * fixture's builders, and the test never steps the loop, so the checks hold straight after
 * cloning.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UICloneTests : UIFixture
{
    [Fact]
    public void A_clone_keeps_rectangles_colours_texts_groups_and_scroll_bindings()
    {
        var canvas = NewCanvas();
        var row = Child(canvas, "Row", new(0, 1), new(0, 1), new(10, -20), new(300, 50), new Vector2(0, 1));
        row.SceneObject.AddComponent<Image>().color = new Color(1, 0.5f, 0, 1);
        var label = Child(row.SceneObject, "Label", Vector2.Zero, Vector2.One, new(12, 0), new(-24, 0));
        var text = label.SceneObject.AddComponent<Text>();
        text.text = "row";
        text.fontSize = 30;
        text.alignment = TextAnchor.MiddleLeft;
        row.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var bar = Child(row.SceneObject, "Bar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Scrollbar>();
        // Both references point below the row, so cloning the row has to redirect them to the
        // cloned children.
        var scroll = row.SceneObject.AddComponent<ScrollRect>(s => { s.content = label; s.verticalScrollbar = bar; });

        var copy = SceneObject.Clone(row.SceneObject, canvas.Transform);
        var rt = copy.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0, 1), new Vector2(10, -20), new Vector2(300, 50)), (rt.pivot, rt.anchoredPosition, rt.sizeDelta));
        Assert.Equal(new Color(1, 0.5f, 0, 1), copy.GetComponent<Image>()!.color);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.alpha);
        var copiedText = copy.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(("row", 30, TextAnchor.MiddleLeft), (copiedText.text, copiedText.fontSize, copiedText.alignment));
        Assert.Equal(new Vector2(-24, 0), copiedText.rectTransform.sizeDelta);
        var copiedScroll = copy.GetComponent<ScrollRect>()!;
        Assert.NotSame(scroll, copiedScroll);
        // Keeping the source's reference here would make the copy scroll the label of the original
        // row.
        Assert.Same(copy.Transform.Find("Label")!.SceneObject.GetComponent<RectTransform>(), copiedScroll.content);
        // One listener shows that the copied scroll rect is bound to its bar exactly once.
        Assert.Equal(1, copiedScroll.verticalScrollbar!.onValueChanged.ListenerCount);
    }
}
