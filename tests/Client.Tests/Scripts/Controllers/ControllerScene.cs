using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;

namespace Client.Tests.Scripts.Controllers;

/// <summary>Small worlds for the controller tests: boxes, a character capsule, and the default input map driven by keys.</summary>
internal static class ControllerScene
{
    public const float Dt = 1f / 60f;

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return obj.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>A flat floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

    /// <summary>An object with a character controller (feet at <paramref name="feet"/>) and a <typeparamref name="T"/>.</summary>
    public static T Character<T>(Vector3 feet, Action<T>? setUp = null) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.Position = feet;
        obj.AddComponent<CharacterController>();
        return setUp == null ? obj.AddComponent<T>() : obj.AddComponent(setUp);
    }

    /// <summary>The default map, enabled on the loop's input.</summary>
    public static InputActionMap InputMap(EngineLoop loop)
    {
        var map = InputActionMap.CreateDefault();
        map.Enable(loop.Input);
        return map;
    }

    public static void Keys(EngineLoop loop, bool held, params KeyCode[] keys)
    {
        foreach (var key in keys) loop.Input.SetKey(key, held);
    }
}
