using System.Numerics;
using Assets.Scripts;
using Client.Framework;
using Engine.Input;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Game;

/// <summary>
/// The render features in the game world after the hand-over: the building-grid overlay lies over the plot's
/// current storey while the player builds (its areas set on each build-mode change); outside build mode a click
/// on a placed building selects it (it moves to the selection layer and gets its outline; a click elsewhere
/// clears it); a furry pet sits beside the plot; <see cref="ShowValleyFog"/> fills a sunken valley west of the
/// boot ground with height fog (below ground level only); and the player's figure casts the high-quality
/// character shadow. The overlay's cells are one world unit (half a plot cell): the overlay draws nothing for cells above
/// one unit. Main thread.
/// </summary>
public sealed class RenderShowcase : Component
{
    public const string ObjectName = "RenderShowcase";
    public static readonly Vector3 PetPosition = BuildPlot.Corner + new Vector3(-1.6f, 0.7f, 2.5f);
    public static readonly Vector3 ValleyCentre = new(-18f, -2.5f, 10f);

    private BuildPlot? _plot;
    private GridRenderPassFeature? _grid;
    private PlacedObject? _selected;
    private int _selectedLayer;

    /// <summary>The building shown selected, if any.</summary>
    public PlacedObject? Selected => IsAlive(_selected) ? _selected : null;

    public static RenderShowcase Build(Transform parent, BuildPlot plot, PlayerControl? player)
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        var showcase = root.AddComponent<RenderShowcase>();
        showcase._plot = plot;
        if (GraphicsSettings.currentRenderPipeline is { } pipeline)
            foreach (var f in pipeline.GetRenderer().rendererFeatures)
                if (f is GridRenderPassFeature g) showcase._grid = g;
        plot.BuildModeChanged += showcase.ShowOverlay;
        BuildPet(root.Transform);
        if (player != null)
        {
            var caster = player.SceneObject.GetComponent<CharacterCasterShadow>() ?? player.SceneObject.AddComponent<CharacterCasterShadow>();
            caster.shadowCaster = player.Transform;
            caster.shadowClipDistance = 4f;
            caster.open = true;
        }
        return showcase;
    }

    /// <summary>Moves <paramref name="placed"/>'s visuals to the selection layer (and the last selection back); null clears.</summary>
    public void Select(PlacedObject? placed)
    {
        if (IsAlive(_selected)) SetLayer(_selected!.Transform, _selectedLayer);
        _selected = placed;
        if (placed == null) return;
        _selectedLayer = placed.SceneObject.Layer;
        SetLayer(placed.Transform, WorldLayers.Selection);
    }

    protected override void OnUpdate()
    {
        if (_plot == null || _plot.BuildMode || _plot.System == null || !Loop.Input.GetMouseButtonDown(0)) return;
        var grid = _plot.System.gridList.Count > _plot.Storey ? _plot.System.gridList[_plot.Storey] : null;
        if (grid == null) return;
        var obj = grid.GetGridObject(Mouse3D.GetMouseWorldPosition());
        Select(obj?.placedObject);
    }

    protected override void OnDestroyed()
    {
        if (_plot != null) _plot.BuildModeChanged -= ShowOverlay;
    }

    private void ShowOverlay(bool building)
    {
        if (_grid == null || _plot?.System == null) return;
        _grid.grawMapDatas.Clear();
        var storey = Math.Clamp(_plot.Storey, 0, Math.Max(0, _plot.System.gridList.Count - 1));
        if (_plot.System.gridList.Count > 0)
        {
            var g = _plot.System.gridList[storey];
            var w = g.width * g.cellSize;
            var h = g.height * g.cellSize;
            _grid.grawMapDatas.Add(new GrawMapData(1f, g.originPosition + new Vector3(w / 2f, 0.02f, h / 2f), (int)w, (int)h));
        }
        _grid.isRender = building;
        _grid.SetParam();
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static void BuildPet(Transform parent)
    {
        var pet = new SceneObject("Pet") { Layer = WorldLayers.Pet };
        pet.Transform.SetParent(parent, false);
        pet.Transform.Position = PetPosition;
        pet.Transform.LocalScale = new Vector3(1.2f, 1f, 1.5f);
        var r = pet.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Sphere(32, 20);
        var shader = Shader.Find(FurShader.Name) ?? FurShader.Create();
        r.sharedMaterial = FurShader.CreateMaterial(shader, new Color(0.85f, 0.62f, 0.38f), ValueNoiseTexture.Create(128, 32, 1, seed: 9), length: 0.2f, density: 4f);
    }

    /// <summary>
    /// Sinks a valley west of the boot ground and fills it with height fog (a global volume whose fog lies below
    /// ground level, so only the valley and the view past the world's edge take it). Built on request, once.
    /// </summary>
    public void ShowValleyFog()
    {
        if (_valleyShown) return;
        _valleyShown = true;
        BuildValley(Transform);
    }

    private bool _valleyShown;

    private static void BuildValley(Transform parent)
    {
        var lit = Shader.Find(StandardShaders.LitName);
        if (lit == null) return;
        void Slab(string name, Vector3 centre, Vector3 size, Color color)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(parent, false);
            obj.Transform.Position = centre;
            obj.Transform.LocalScale = size;
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMeshes.Cube();
            var m = new Material(lit) { name = name };
            m.SetColor("_BaseColor", color);
            r.sharedMaterial = m;
        }
        Slab("ValleyFloor", ValleyCentre, new Vector3(10f, 0.2f, 18f), new Color(0.35f, 0.5f, 0.32f));
        Slab("ValleyRidgeWest", ValleyCentre + new Vector3(-6f, 2.5f, 0f), new Vector3(2f, 5f, 18f), new Color(0.45f, 0.42f, 0.36f));
        var profile = new VolumeProfile();
        var fog = profile.Add<HeightFogVolume>();
        fog.EnableHeightFog(true);
        fog.FogDensity.Override(1f);
        fog.FogStart.Override(ValleyCentre.Y);
        fog.FogEnd.Override(-0.3f);
        fog.FogColor.Override(new Color(0.84f, 0.87f, 0.92f, 1f));
        fog.NoiseWeight.Override(0.7f);
        fog.NoiseAmount.Override(4f);
        var volume = new SceneObject("ValleyFog");
        volume.Transform.SetParent(parent, false);
        volume.AddComponent<Volume>().sharedProfile = profile;
    }
}
