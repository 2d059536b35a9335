using System.Numerics;

namespace Engine.UI.Events;

/// <summary>One injected pointer action, in screen pixels (y up).</summary>
public readonly record struct InjectedPointer(InjectedKind Kind, Vector2 Position, InputButton Button, Vector2 Scroll);
