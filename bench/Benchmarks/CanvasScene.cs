using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Benchmarks;

/// <summary>
/// The benchmark canvas: 2,000 images in a grid and 500 labels of mixed Chinese and ASCII text on a 1624×750 screen,
/// or another count of elements in the same 4:1 mix (rows wrap to stay on the screen).
/// </summary>
internal static class CanvasScene
{
    public const int Images = 2000;
    public const int Labels = 500;

    public static readonly string[] Texts = { "确定 OK", "取消 Cancel", "资源下载中 42%", "Lark Dale 云岚", "网络出问题了 retry" };

    public static List<Text> Build(EngineLoop loop) => Build(loop, Images, Labels);

    /// <summary>The canvas with <paramref name="elements"/> elements, four images to one label.</summary>
    public static List<Text> Build(EngineLoop loop, int elements) => Build(loop, elements * 4 / 5, elements - elements * 4 / 5);

    public static List<Text> Build(EngineLoop loop, int images, int labelCount)
    {
        var ui = UISystem.For(loop);
        ui.SetScreenSize(1624, 750);
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        for (var i = 0; i < images; i++)
        {
            var rt = Child(root, "I" + i, new Vector2(i % 50 * 32 + 4, i / 50 % 40 * 18 + 4), new Vector2(28, 14));
            rt.SceneObject.AddComponent<Image>().color = new Color(0.2f + i % 7 * 0.1f, 0.4f, 0.8f, 1);
        }
        var labels = new List<Text>();
        for (var i = 0; i < labelCount; i++)
        {
            var rt = Child(root, "L" + i, new Vector2(i % 10 * 160 + 6, i / 10 % 50 * 15 + 2), new Vector2(156, 14));
            var t = rt.SceneObject.AddComponent<Text>();
            t.fontSize = 11;
            t.text = Texts[i % Texts.Length];
            labels.Add(t);
        }
        ui.ForceUpdate();
        return labels;
    }

    private static RectTransform Child(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }
}
