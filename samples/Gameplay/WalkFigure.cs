using System.Numerics;
using Assets.Scripts;
using Client.Framework;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The walker of the city: a character capsule with the player controller, and a skinned figure of boxes on a
/// small skeleton (hips, spine, head, arms, legs), drawn by one skinned renderer per colour over the same bones.
/// Its animator plays the module's "Figure.controller" (idle, walk and run blended by speed; jump, fall and land),
/// whose clips are ".anim" data in the module's package; without that controller the figure stands still.
/// </summary>
public static class WalkFigure
{
    public const string FolderAddress = "Assets/AssetBundle/Lark_Dale/Res/Figure/";
    public const string ControllerAddress = FolderAddress + "Figure.controller";

    private static readonly string[] ClipNames = { "idle", "walk", "run", "jump", "fall", "land" };

    private static readonly (string Name, string Parent, Vector3 Local)[] Skeleton =
    {
        ("Hips", "", new Vector3(0f, 0.95f, 0f)),
        ("Spine", "Hips", new Vector3(0f, 0.05f, 0f)),
        ("Head", "Spine", new Vector3(0f, 0.62f, 0f)),
        ("ArmL", "Spine", new Vector3(-0.36f, 0.5f, 0f)),
        ("ArmR", "Spine", new Vector3(0.36f, 0.5f, 0f)),
        ("LegL", "Hips", new Vector3(-0.14f, -0.02f, 0f)),
        ("LegR", "Hips", new Vector3(0.14f, -0.02f, 0f)),
    };

    /// <summary>The boxes of the figure at rest, in the player's space: bone, centre, size, colour group.</summary>
    private static readonly (int Bone, Vector3 Center, Vector3 Size, int Group)[] Boxes =
    {
        (0, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f, 0.22f, 0.3f), 0),
        (1, new Vector3(0f, 1.32f, 0f), new Vector3(0.56f, 0.62f, 0.32f), 0),
        (3, new Vector3(-0.36f, 1.24f, 0f), new Vector3(0.14f, 0.55f, 0.16f), 0),
        (4, new Vector3(0.36f, 1.24f, 0f), new Vector3(0.14f, 0.55f, 0.16f), 0),
        (2, new Vector3(0f, 1.79f, 0f), new Vector3(0.32f, 0.32f, 0.32f), 1),
        (5, new Vector3(-0.14f, 0.47f, 0f), new Vector3(0.18f, 0.92f, 0.2f), 2),
        (6, new Vector3(0.14f, 0.47f, 0f), new Vector3(0.18f, 0.92f, 0.2f), 2),
        (2, new Vector3(0f, 1.79f, 0.19f), new Vector3(0.09f, 0.09f, 0.1f), 3),
    };

    private static readonly Color[] GroupColors =
    {
        new(0.2f, 0.45f, 0.9f), new(0.95f, 0.8f, 0.65f), new(0.2f, 0.2f, 0.28f), new(0.9f, 0.3f, 0.25f),
    };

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
        var lit = Shader.Find(StandardShaders.LitName);

        var bones = new Transform[Skeleton.Length];
        for (var i = 0; i < Skeleton.Length; i++)
        {
            var (name, parentName, local) = Skeleton[i];
            var bone = new SceneObject(name);
            var up = parentName.Length == 0 ? obj.Transform : bones[Array.FindIndex(Skeleton, b => b.Name == parentName)];
            bone.Transform.SetParent(up, false);
            bone.Transform.LocalPosition = local;
            bones[i] = bone.Transform;
        }
        var skin = new SceneObject("Skin");
        skin.Transform.SetParent(obj.Transform, false);
        var bindposes = new Matrix4x4[bones.Length];
        for (var j = 0; j < bones.Length; j++)
        {
            Matrix4x4.Invert(bones[j].LocalToWorld, out var inverse);
            bindposes[j] = skin.Transform.LocalToWorld * inverse;
        }
        for (var group = 0; group < GroupColors.Length; group++)
        {
            var part = new SceneObject("Skin" + group);
            part.Transform.SetParent(skin.Transform, false);
            var renderer = part.AddComponent<SkinnedMeshRenderer>();
            renderer.sharedMesh = GroupMesh(group, bindposes);
            renderer.bones = bones;
            renderer.rootBone = bones[0];
            renderer.updateWhenOffscreen = true;
            if (lit == null) continue;
            var material = new Material(lit) { name = "Figure" + group };
            material.SetColor("_BaseColor", GroupColors[group]);
            renderer.sharedMaterial = material;
        }

        var resources = ResourceManager.GetInstance();
        // The controller names its clips by address; they are registered first so its states find them.
        foreach (var clip in ClipNames)
        {
            var address = FolderAddress + clip + ".anim";
            if (AnimationLibrary.Clips.Find(address) == null && resources.LoadAssetSync<AnimationClip>(address, false) is { } loaded)
                AnimationLibrary.Clips.Register(address, loaded);
        }
        var controller = resources.LoadAssetSync<AnimatorController>(ControllerAddress, false);
        if (controller == null) Log.Warning("WalkFigure: no animator controller at " + ControllerAddress + "; the figure stands still");
        obj.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        return obj.AddComponent<PlayerControl>();
    }

    /// <summary>The boxes of one colour group as one mesh, each vertex bound wholly to its box's bone.</summary>
    private static Mesh GroupMesh(int group, Matrix4x4[] bindposes)
    {
        var cube = PrimitiveMeshes.Cube();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        foreach (var (bone, center, size, g) in Boxes)
        {
            if (g != group) continue;
            var first = positions.Count;
            for (var i = 0; i < cube.vertices.Length; i++)
            {
                positions.Add(center + cube.vertices[i] * size);
                normals.Add(cube.normals[i]);
                weights.Add(new BoneWeight { boneIndex0 = bone, weight0 = 1f });
            }
            foreach (var index in cube.triangles) triangles.Add(first + index);
        }
        var mesh = new Mesh
        {
            name = "Figure" + group,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            boneWeights = weights.ToArray(),
            bindposes = bindposes,
        };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>A coloured box under <paramref name="parent"/>, at a local place and size; undrawn without a shader (a run without a window).</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Shader? shader, Color color, Vector3 localPosition, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMeshes.Cube();
        if (shader == null) return renderer;
        var material = new Material(shader) { name = name };
        material.SetColor("_BaseColor", color);
        renderer.sharedMaterial = material;
        return renderer;
    }
}
