using System.Numerics;
using Client.Framework;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// The render features staged one at a time over the boot world, for looking at them without the full launch
/// (<c>-renderPreview NAME</c>) and for the window tests that photograph them: "fog" (a height-fog volume over a
/// valley between two ridges), "fur" (a furry pet on the "Pet" layer), "outline" (a building on the selection
/// layer), "grid" (the building-grid overlay over a plot), "shadow" (a skinned figure with its high-quality
/// shadow), and "all". Builds into the current world with the boot pipeline in place; main thread.
/// </summary>
public static class RenderPreview
{
    public static readonly string[] Names = { "fog", "fur", "outline", "grid", "shadow", "all" };

    /// <summary>The colour of the preview's fog.</summary>
    public static readonly Color FogColor = new(0.86f, 0.88f, 0.92f, 1f);

    /// <summary>Where the preview's plot lies and its overlay's cells (1 unit, 8 x 8).</summary>
    public static readonly Vector3 PlotCentre = new(-3.5f, 0.01f, -5f);

    public const int PlotCells = 8;

    public static readonly Vector3 PetPosition = new(2.6f, 0.75f, -6.5f);

    public static readonly Vector3 FigurePosition = new(-0.6f, 0f, -7f);

    public static bool IsName(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    /// <summary>Stages <paramref name="name"/>'s pieces; false, with nothing built, for an unknown name.</summary>
    public static bool Build(string name, Camera worldCamera)
    {
        if (!IsName(name)) return false;
        var all = name == "all";
        var pipeline = GraphicsSettings.currentRenderPipeline;
        pipeline?.GetRenderer();
        worldCamera.renderPostProcessing = true;
        if (all || name == "fog") BuildFog();
        if (all || name == "fur") BuildPet(PetPosition);
        if (all || name == "outline") BuildSelectedBuilding();
        if (all || name == "grid") ShowGrid(pipeline);
        if (all || name == "shadow") BuildFigure(FigurePosition, open: true);
        return true;
    }

    /// <summary>A global fog volume and two ridges either side of the ground, so the ground lies in a valley.</summary>
    public static HeightFogVolume BuildFog()
    {
        var lit = Shader.Find(StandardShaders.LitName)!;
        foreach (var x in new[] { -10.5f, 10.5f })
        {
            var ridge = new SceneObject(x < 0 ? "RidgeWest" : "RidgeEast");
            ridge.Transform.Position = new Vector3(x, 3f, 0f);
            ridge.Transform.LocalScale = new Vector3(3f, 6f, 24f);
            var r = ridge.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMeshes.Cube();
            var m = new Material(lit) { name = ridge.Name };
            m.SetColor("_BaseColor", new Color(0.42f, 0.4f, 0.36f));
            r.sharedMaterial = m;
        }
        var profile = new VolumeProfile();
        var fog = profile.Add<HeightFogVolume>();
        fog.EnableHeightFog(true);
        fog.FogDensity.Override(0.75f);
        fog.FogStart.Override(0f);
        fog.FogEnd.Override(3f);
        fog.FogColor.Override(FogColor);
        fog.NoiseWeight.Override(0.6f);
        fog.NoiseAmount.Override(3f);
        new SceneObject("HeightFog").AddComponent<Volume>().sharedProfile = profile;
        return fog;
    }

    /// <summary>A furry round pet on the "Pet" layer.</summary>
    public static MeshRenderer BuildPet(Vector3 position)
    {
        var pet = new SceneObject("Pet") { Layer = WorldLayers.Pet };
        pet.Transform.Position = position;
        pet.Transform.LocalScale = new Vector3(1.5f, 1.2f, 1.8f);
        var r = pet.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Sphere(32, 20);
        var shader = Shader.Find(FurShader.Name) ?? FurShader.Create();
        r.sharedMaterial = FurShader.CreateMaterial(shader, new Color(0.78f, 0.52f, 0.3f), ValueNoiseTexture.Create(128, 32, 1, seed: 3), length: 0.22f, density: 4f);
        return r;
    }

    /// <summary>A house moved to the selection layer, so the outline draws round it.</summary>
    public static MeshRenderer BuildSelectedBuilding()
    {
        var house = new SceneObject("SelectedHouse") { Layer = WorldLayers.Selection };
        house.Transform.Position = new Vector3(5.5f, 1.25f, -4.5f);
        house.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2f);
        var r = house.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube();
        var m = new Material(Shader.Find(StandardShaders.LitName)!) { name = "SelectedHouse" };
        m.SetColor("_BaseColor", new Color(0.8f, 0.8f, 0.78f));
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>Switches the overlay on over the preview plot.</summary>
    public static GridRenderPassFeature? ShowGrid(RenderPipelineAsset? pipeline)
    {
        GridRenderPassFeature? grid = null;
        if (pipeline != null)
            foreach (var f in pipeline.rendererFeatures)
                if (f is GridRenderPassFeature g) grid = g;
        if (grid == null) return null;
        grid.grawMapDatas.Clear();
        grid.grawMapDatas.Add(new GrawMapData(1f, PlotCentre, PlotCells, PlotCells));
        grid.isRender = true;
        grid.SetParam();
        return grid;
    }

    /// <summary>A skinned figure (a column on a chain of four bones) whose caster component fits the character shadow.</summary>
    public static CharacterCasterShadow BuildFigure(Vector3 position, bool open)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = position;
        var mesh = PrimitiveMeshes.SkinnedColumn(1.8f, 0.35f, 4);
        var bones = new Transform?[mesh.bindposes.Length];
        var at = root.Transform;
        for (var j = 0; j < bones.Length; j++)
        {
            var bone = new SceneObject("Bone" + j).Transform;
            bone.SetParent(at, false);
            bone.LocalPosition = j == 0 ? Vector3.Zero : new Vector3(0, 1.8f / bones.Length, 0);
            bones[j] = bone;
            at = bone;
        }
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = bones;
        skin.rootBone = bones[0];
        skin.updateWhenOffscreen = true;
        var m = new Material(Shader.Find(StandardShaders.LitName)!) { name = "Figure" };
        m.SetColor("_BaseColor", new Color(0.3f, 0.5f, 0.75f));
        skin.sharedMaterial = m;
        var caster = root.AddComponent<CharacterCasterShadow>();
        caster.shadowCaster = root.Transform;
        caster.shadowClipDistance = 4f;
        caster.open = open;
        return caster;
    }
}
