/*
 * Gives UI tests their starting point: the constructor attaches a UI system to the inherited loop,
 * and the builders make the objects that a test joins into a tree. A canvas comes first and
 * children hang below it; an event system is added only by tests that inject pointer input.
 * Nothing here steps the loop, so a test does that itself before it reads layout or input results.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>A loop with a UI system on a 1624×750 screen, the fixed-advance measurer and builders for small UI trees.</summary>
public abstract class UIFixture : EngineFixture
{
    protected UIFixture()
    {
        UI = UISystem.For(Loop);
        UI.SetScreenSize(1624, 750);
        UI.TextMeasurer = new FixedAdvanceTextMeasurer();
    }

    protected UISystem UI { get; }

    protected SceneObject NewCanvas(string name = "Canvas", int order = 0, bool raycaster = true)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        if (raycaster) obj.AddComponent<GraphicRaycaster>();
        return obj;
    }

    protected static RectTransform Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // Without a pivot the rectangle is centred on its position: 20 x 20 at (100, 100) spans 90
        // to 110.
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    protected static Image AddImage(RectTransform rt) => rt.SceneObject.AddComponent<Image>();

    protected EventSystem NewEventSystem()
    {
        var obj = new SceneObject("EventSystem");
        var es = obj.AddComponent<EventSystem>();
        // With mouse reading off, pointer events come from the Inject calls of a test.
        obj.AddComponent<StandaloneInputModule>().readMouse = false;
        return es;
    }
}
