/*
 * Labels a list row from its index and colours its background by selection and parity; Initialize
 * finds the image and text that the later callbacks use.
 */
using Client.Framework;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>One row of the in-game list: shows its index and is tinted while selected.</summary>
public sealed class RowElement : UIListElementScript
{
    public static readonly Color Normal = new(0.13f, 0.18f, 0.24f, 1f);
    public static readonly Color Alternate = new(0.11f, 0.15f, 0.20f, 1f);
    public static readonly Color SelectedTint = new(0.93f, 0.62f, 0.18f, 1f);

    private Image? _background;
    private Text? _label;

    public override void Initialize(UIFormScript? formScript)
    {
        // A repeated call leaves before the base call, so the lookups and both callbacks stay as
        // first set.
        if (m_isInitialized) return;
        base.Initialize(formScript);
        _background = GetComponent<Image>();
        _label = GetComponentInChildren<Text>(SceneObject);
        OnEnableElement = index =>
        {
            if (_label != null) _label.text = "第 " + index + " 行";
        };
        var events = GetComponent<UIEventScript>();
        if (events != null) events.onPointerClickCallBack = _ => OnSelected(null);
    }

    public override void ChangeDisplay(bool selected)
    {
        // Selection wins over striping: unselected, index 4 gets Normal and index 5 Alternate.
        if (_background != null) _background.color = selected ? SelectedTint : m_index % 2 == 0 ? Normal : Alternate;
    }
}
