using Engine.Input;

namespace Assets.Scripts;

/// <summary>Subscribes a controller's input handler to every notice of an action (started, performed, cancelled). Main thread.</summary>
internal static class ControllerInput
{
    public static void Subscribe(InputAction? action, Action<InputActionContext> handler)
    {
        if (action == null) return;
        action.started += handler;
        action.performed += handler;
        action.canceled += handler;
    }

    public static void Unsubscribe(InputAction? action, Action<InputActionContext>? handler)
    {
        if (action == null || handler == null) return;
        action.started -= handler;
        action.performed -= handler;
        action.canceled -= handler;
    }
}
