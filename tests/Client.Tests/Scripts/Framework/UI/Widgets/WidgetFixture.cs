using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Tests.Scripts.Framework.UI.Widgets;

/// <summary>An 800 x 600 screen with a canvas at scale 1, an event system and fixed text metrics.</summary>
public abstract class WidgetFixture : ClientFixture
{
    protected WidgetFixture()
    {
        Loop.Time.MaximumDeltaTime = 1f;
        UI = UISystem.For(Loop);
        UI.SetScreenSize(800, 600);
        UI.TextMeasurer = new FixedAdvanceTextMeasurer();
        var es = new SceneObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<GraphicRaycaster>();
    }

    protected UISystem UI { get; }

    protected EventSystem Events { get; }

    protected SceneObject Canvas { get; }

    /// <summary>A child rectangle of <paramref name="parent"/> (the canvas when null), centred unless anchors are given.</summary>
    protected static RectTransform Rect(string name, SceneObject parent, Vector2 size, Vector2? anchorAndPivot = null, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        if (anchorAndPivot is { } a) rt.anchorMin = rt.anchorMax = rt.pivot = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Drags from <paramref name="from"/> by <paramref name="perFrame"/> each frame for <paramref name="frames"/> frames of <paramref name="dt"/> seconds, then releases.</summary>
    protected void Drag(Vector2 from, Vector2 perFrame, int frames, float dt = 1f / 60f)
    {
        Events.InjectPointerDown(from);
        Loop.Step(dt);
        var p = from;
        for (var i = 0; i < frames; i++)
        {
            p += perFrame;
            Events.InjectMove(p);
            Loop.Step(dt);
        }
        Events.InjectPointerUp(p);
        Loop.Step(dt);
    }
}
