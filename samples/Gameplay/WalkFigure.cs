using System.Numerics;
using Assets.Scripts;
using Client.Framework;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>The walker of the city: a character capsule with the player controller and a simple figure of boxes (body, head, legs, a nose that shows where it faces).</summary>
public static class WalkFigure
{
    public static PlayerControl Build(Transform parent, Vector3 feet)
    {
        var obj = new SceneObject("Player");
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = feet;
        obj.AddComponent<CharacterController>(c =>
        {
            c.height = 1.8f;
            c.radius = 0.35f;
            c.center = new Vector3(0, 0.9f, 0);
        });
        obj.AddComponent<CharacterScriptComponent>();
        var lit = Shader.Find(StandardShaders.LitName)!;
        Part(obj, "Body", lit, new Color(0.2f, 0.45f, 0.9f), new Vector3(0, 1.15f, 0), new Vector3(0.55f, 0.7f, 0.35f));
        Part(obj, "Head", lit, new Color(0.95f, 0.8f, 0.65f), new Vector3(0, 1.65f, 0), new Vector3(0.32f, 0.32f, 0.32f));
        Part(obj, "Nose", lit, new Color(0.9f, 0.3f, 0.25f), new Vector3(0, 1.65f, 0.2f), new Vector3(0.1f, 0.1f, 0.12f));
        Part(obj, "LegL", lit, new Color(0.2f, 0.2f, 0.28f), new Vector3(-0.14f, 0.4f, 0), new Vector3(0.18f, 0.8f, 0.2f));
        Part(obj, "LegR", lit, new Color(0.2f, 0.2f, 0.28f), new Vector3(0.14f, 0.4f, 0), new Vector3(0.18f, 0.8f, 0.2f));
        return obj.AddComponent<PlayerControl>();
    }

    /// <summary>A coloured box under <paramref name="parent"/>, at a local place and size.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Shader shader, Color color, Vector3 localPosition, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMeshes.Cube();
        var material = new Material(shader) { name = name };
        material.SetColor("_BaseColor", color);
        renderer.sharedMaterial = material;
        return renderer;
    }
}
