using Engine.UI.Events;

namespace Client.Framework;

/// <summary>A pointer callback of <see cref="UIEventScript"/>.</summary>
public delegate void UIEventPointerCallBack(PointerEventData eventData);
