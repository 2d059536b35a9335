/*
 * Builds the test content that the skinning benchmarks place in their scenes: a tube mesh, a chain
 * of bones and an animator controller. The mesh's bind poses, the chain's local offsets and the
 * clips' bone paths rest on the same constants and "B" names, so a change to one has to be carried
 * into the others. Add puts one character together, calling BuildChain for the skinned form and
 * taking the mesh, material and optional controller from its caller.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// A benchmark character: a tube of <see cref="Rings"/> rings of <see cref="Sides"/> vertices (5,000 vertices) up a
/// chain of <see cref="Bones"/> bones, each vertex shared between the two bones nearest it; and a controller that
/// blends a still pose with a sway of every bone by "Speed".
/// </summary>
internal static class SkinnedCharacter
{
    public const int Bones = 30;
    public const int Rings = 250;
    public const int Sides = 20;
    public const float Height = 3f;

    public static Mesh BuildMesh()
    {
        var count = Rings * Sides;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var weights = new BoneWeight[count];
        var boneLength = Height / Bones;
        for (var r = 0; r < Rings; r++)
        {
            var y = Height * r / (Rings - 1);
            // Height in bone lengths, held just under the last bone index so that lower + 1 is
            // still a bone. Ring 100 has y = 1.205 and along = 12.05, so bones 12 and 13 get
            // weights of about 0.95 and 0.05; the top ring is held at 28.999 and follows bone 29
            // almost wholly.
            var along = Math.Min(y / boneLength, Bones - 1 - 1e-3f);
            var lower = (int)along;
            var t = along - lower;
            for (var s = 0; s < Sides; s++)
            {
                var a = MathF.Tau * s / Sides;
                var i = r * Sides + s;
                normals[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                vertices[i] = new Vector3(0, y, 0) + normals[i] * 0.2f;
                weights[i] = new BoneWeight { boneIndex0 = lower, weight0 = 1 - t, boneIndex1 = Math.Min(lower + 1, Bones - 1), weight1 = t };
            }
        }
        var indices = new List<int>();
        for (var r = 0; r + 1 < Rings; r++)
            for (var s = 0; s < Sides; s++)
            {
                // The modulo closes the tube: at s = 19, b is the ring's first vertex again. c and
                // d are the same corners one ring up, which is why the outer loop stops a ring
                // early.
                int a = r * Sides + s, b = r * Sides + (s + 1) % Sides, c = a + Sides, d = b + Sides;
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        var bindposes = new Matrix4x4[Bones];
        // Undoes the bone's rest height, so an unturned chain leaves the tube undeformed. Bone 10
        // rests at 1.0 and gets a shift of -1.0.
        for (var j = 0; j < Bones; j++) bindposes[j] = Matrix4x4.CreateTranslation(0, -j * boneLength, 0);
        var mesh = new Mesh { name = "Tube", vertices = vertices, normals = normals, boneWeights = weights, bindposes = bindposes, uv = new Vector2[count] };
        mesh.triangles = indices.ToArray();
        return mesh;
    }

    /// <summary>The bone chain under <paramref name="parent"/>, each bone one segment above the last.</summary>
    public static Transform[] BuildChain(Transform parent)
    {
        var bones = new Transform[Bones];
        var at = parent;
        for (var j = 0; j < Bones; j++)
        {
            var bone = new SceneObject("B" + j).Transform;
            bone.SetParent(at, false);
            // The offset is local to the bone below, so heights add up: B0 sits at the parent's
            // origin and B29 at 2.9.
            bone.LocalPosition = j == 0 ? Vector3.Zero : new Vector3(0, Height / Bones, 0);
            bones[j] = bone;
            at = bone;
        }
        return bones;
    }

    /// <summary>
    /// Lists the names from the chain's first bone to bone j, as in "B0/B1/B2" for j = 2; they have
    /// to match the names and nesting made in BuildChain.
    /// </summary>
    public static string BonePath(int j) => string.Join("/", Enumerable.Range(0, j + 1).Select(k => "B" + k));

    public static AnimatorController BuildController()
    {
        var still = new AnimationClip { name = "still", length = 1f, wrapMode = WrapMode.Loop };
        var sway = new AnimationClip { name = "sway", length = 1f, wrapMode = WrapMode.Loop };
        for (var j = 0; j < Bones; j++)
        {
            still.boneTracks.Add(new AnimationBoneTrack { path = BonePath(j), rotationKeys = new[] { new AnimationKey<Quaternion>(0, Quaternion.Identity) } });
            // The first and last keys are equal, so the looping clip has no jump where it wraps.
            sway.boneTracks.Add(new AnimationBoneTrack
            {
                path = BonePath(j),
                rotationKeys = new[]
                {
                    new AnimationKey<Quaternion>(0, Rotations.Euler(0, 0, -3)),
                    new AnimationKey<Quaternion>(0.5f, Rotations.Euler(0, 0, 3)),
                    new AnimationKey<Quaternion>(1, Rotations.Euler(0, 0, -3)),
                },
            });
        }
        var controller = new AnimatorController { name = "Sway", defaultState = "Move" };
        controller.parameters.Add(new AnimatorControllerParameter { name = "Speed", type = AnimatorControllerParameterType.Float, defaultFloat = 0.6f });
        var tree = new BlendTree { blendParameter = "Speed" };
        tree.children.Add(new ChildMotion { threshold = 0, motion = still });
        tree.children.Add(new ChildMotion { threshold = 1, motion = sway });
        controller.states.Add(new AnimatorState { name = "Move", loop = true, blendTree = tree });
        return controller;
    }

    /// <summary>
    /// A character at <paramref name="position"/>: skinned (with <paramref name="animated"/>, driven by an animator) or,
    /// with <paramref name="skinned"/> false, a mesh renderer of the undeformed tube.
    /// </summary>
    public static SceneObject Add(Vector3 position, Mesh mesh, Material material, bool skinned, AnimatorController? animated)
    {
        var obj = new SceneObject("Character");
        obj.Transform.Position = position;
        // The plain form returns from here without bones, and animated is ignored for it.
        if (!skinned)
        {
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = material;
            return obj;
        }
        var bones = BuildChain(obj.Transform);
        var skin = obj.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = bones;
        skin.rootBone = bones[0];
        skin.sharedMaterial = material;
        // The animator goes on the chain's parent, the object from which the paths starting at
        // "B0" lead down.
        if (animated != null) obj.AddComponent<Animator>(a => a.runtimeAnimatorController = animated);
        return obj;
    }
}
