/*
 * Builds the UI that form benchmarks run on, from JSON templates held in the code. There are two
 * separate routes. BuildList takes a loop the caller already owns and instantiates the list form
 * straight from its parsed template. StartManager creates the loop itself, registers the plain
 * form under its address and returns the form manager, which then opens the form by that address.
 * Whoever calls StartManager keeps the loop and hands it to StopManager.
 */
using Client.Framework;
using Engine.Loop;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Benchmarks;

/// <summary>Form templates and scenes of the form-framework benchmarks: a 1624 × 750 screen, a list form and a plain form.</summary>
internal static class FormScene
{
    /// <summary>
    /// Only passed to Parse along with the JSON; BuildList instantiates the template directly,
    /// without registering it in TemplateLibrary.
    /// </summary>
    public const string ListFormAddress = "Bench/ListForm";
    public const string PlainFormAddress = "Bench/PlainForm";

    /// <summary>A form with an optimised vertical list: a 500 × 500 view over rows of 500 × 56 with 4 units between them.</summary>
    public static UIListScript BuildList(EngineLoop loop, int rows)
    {
        // The screen size is set before the form exists, and the update is forced only after the
        // row count is known, so the caller receives a list that has been through one update with
        // its rows.
        UISystem.For(loop).SetScreenSize(1624, 750);
        var form = ListTemplate().Instantiate();
        var list = form.GetComponentInChildren<UIListScript>(true)!;
        list.SetElementAmount(rows);
        UISystem.For(loop).ForceUpdate();
        return list;
    }

    /// <summary>A loop on a 1624 × 750 screen with a boot object, the plain form registered and the form manager made.</summary>
    public static UIManager StartManager(out EngineLoop loop)
    {
        // The loop comes first because the screen size is set through it, and the plain form is
        // registered before the manager is handed out, so a caller can open it at once.
        loop = new EngineLoop(new ManualClock());
        UISystem.For(loop).SetScreenSize(1624, 750);
        _ = new SceneObject("BootObj");
        RegisterPlainForm();
        return UIManager.GetInstance();
    }

    public static void StopManager(EngineLoop loop)
    {
        // Undoes StartManager in reverse: the manager goes while its loop still exists, then the
        // loop is disposed.
        UIManager.DestroyInstance();
        loop.Dispose();
    }

    /// <summary>Registers a plain form of a background, a panel with a title and two buttons (a dozen objects).</summary>
    public static void RegisterPlainForm()
    {
        // The tree holds ten objects: the root, background, panel, title, two buttons and a timer,
        // plus a Text child under each button and under the timer. The scaler's reference
        // resolution equals the screen size set in StartManager, so change the two together.
        const string json = """
            { "name": "Plain", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "Canvas" },
                { "type": "CanvasScaler", "referenceResolution": [1624, 750], "matchWidthOrHeight": 1 }, { "type": "GraphicRaycaster" }, { "type": "UIFormScript" } ],
              "children": [
                { "name": "Background", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Image" } ] },
                { "name": "Panel", "components": [ { "type": "RectTransform", "sizeDelta": [700, 400] }, { "type": "Image" } ], "children": [
                  { "name": "Title", "components": [ { "type": "RectTransform", "anchoredPosition": [0, 150], "sizeDelta": [600, 60] }, { "type": "Text", "text": "设置", "fontSize": 40 } ] },
                  { "name": "Ok", "components": [ { "type": "RectTransform", "anchoredPosition": [-150, -140], "sizeDelta": [220, 70] }, { "type": "Image" }, { "type": "UIEventScript" } ],
                    "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "确定" } ] } ] },
                  { "name": "Cancel", "components": [ { "type": "RectTransform", "anchoredPosition": [150, -140], "sizeDelta": [220, 70] }, { "type": "Image" }, { "type": "UIEventScript" } ],
                    "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "取消" } ] } ] },
                  { "name": "Timer", "components": [ { "type": "RectTransform", "anchoredPosition": [0, 40] }, { "type": "UITimerScript", "timerDisplayType": "S" } ],
                    "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] } ] } ] }
            """;
        // Uses the same constant that callers pass when opening the form; the two must match for
        // the lookup to succeed.
        TemplateLibrary.Register(PlainFormAddress, SceneTemplate.Parse(json, PlainFormAddress)!);
    }

    /// <summary>
    /// Parses the JSON anew on each call. It describes a single Row, while the number of rows comes
    /// from SetElementAmount. Each row takes 56 + 4 = 60 units, so about eight fit in the 500-unit
    /// view. The scroll content is referenced by its path of object names, so renaming List,
    /// ScrollView or Content means changing that path too.
    /// </summary>
    private static SceneTemplate ListTemplate() => SceneTemplate.Parse("""
        { "name": "ListForm", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "Canvas" }, { "type": "GraphicRaycaster" }, { "type": "UIFormScript" } ],
          "children": [ { "name": "List", "components": [ { "type": "RectTransform", "sizeDelta": [500, 500] }, { "type": "UIListScript", "useOptimized": true, "elementSpacing": [0, 4] } ],
            "children": [ { "name": "ScrollView", "components": [ { "type": "RectTransform", "sizeDelta": [500, 500] }, { "type": "Image" }, { "type": "RectMask2D" },
                { "type": "ScrollRect", "content": { "ref": "List/ScrollView/Content" }, "movementType": "Unrestricted", "inertia": false } ],
              "children": [ { "name": "Content", "components": [ { "type": "RectTransform" } ],
                "children": [ { "name": "Row", "components": [ { "type": "RectTransform", "sizeDelta": [500, 56] }, { "type": "Image" }, { "type": "UIListElementScript" } ],
                  "children": [ { "name": "Label", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Text", "text": "row" } ] } ] } ] } ] } ] } ] }
        """, ListFormAddress)!;
}
