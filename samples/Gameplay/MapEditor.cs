using System.Numerics;
using Client.Framework;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Game;

/// <summary>
/// The map-editing scene of the build plot (key M): the world camera looks straight down on the plot and carries
/// the map-painting tool (<see cref="CameraMove"/>), which marks the plot's cells buildable or not with the left
/// button, shows a square on every disabled cell and draws the grid lines; a panel holds the paint toggle
/// ("可建造"), the edge-marker toggle ("显示边") and the Save and Load buttons, which also write and read the plot's
/// files (<see cref="PlotStore"/>). Closing it (M again) gives the camera back its pose and removes everything the
/// editor made. Main thread.
/// </summary>
public sealed class MapEditor : Component
{
    public const string ObjectName = "MapEditor";
    public const string PanelPath = "MapEditorPanel";

    private const string Panel = """
        { "name": "MapEditorPanel", "layer": 5,
          "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "Canvas", "sortingOrder": 40 },
            { "type": "CanvasScaler", "referenceResolution": [1624, 750], "matchWidthOrHeight": 1 },
            { "type": "GraphicRaycaster" } ],
          "children": [
            { "name": "Bar", "components": [
                { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [24, -24], "sizeDelta": [560, 250] },
                { "type": "Image", "color": "#1C2230D0" } ],
              "children": [
                { "name": "Title", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -10], "sizeDelta": [-32, 44] },
                    { "type": "Text", "text": "地图编辑", "fontSize": 32, "color": "#F4F7FFFF", "alignment": "MiddleLeft", "raycastTarget": false } ] },
                { "name": "EnableT", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [16, -62], "sizeDelta": [250, 52] },
                    { "type": "Image", "color": "#34405AFF" },
                    { "type": "Toggle", "isOn": false, "graphic": { "ref": "Bar/EnableT/Check" } } ],
                  "children": [
                    { "name": "Check", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [10, 0], "sizeDelta": [32, 32] },
                        { "type": "Image", "color": "#67F17EFF", "raycastTarget": false } ] },
                    { "name": "Label", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [26, 0], "sizeDelta": [-60, 0] },
                        { "type": "Text", "text": "可建造", "fontSize": 26, "color": "#F4F7FFFF", "alignment": "MiddleLeft", "raycastTarget": false } ] } ] },
                { "name": "ShowEdgeT", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [290, -62], "sizeDelta": [250, 52] },
                    { "type": "Image", "color": "#34405AFF" },
                    { "type": "Toggle", "isOn": false, "graphic": { "ref": "Bar/ShowEdgeT/Check" } } ],
                  "children": [
                    { "name": "Check", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [10, 0], "sizeDelta": [32, 32] },
                        { "type": "Image", "color": "#FFD23FFF", "raycastTarget": false } ] },
                    { "name": "Label", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [26, 0], "sizeDelta": [-60, 0] },
                        { "type": "Text", "text": "显示边", "fontSize": 26, "color": "#F4F7FFFF", "alignment": "MiddleLeft", "raycastTarget": false } ] } ] },
                { "name": "SaveBtn", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [16, -128], "sizeDelta": [250, 56] },
                    { "type": "Image", "color": "#4C7BD9FF" },
                    { "type": "Button" } ],
                  "children": [
                    { "name": "Text", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                        { "type": "Text", "text": "保存", "fontSize": 28, "color": "#FFFFFFFF", "alignment": "MiddleCenter", "raycastTarget": false } ] } ] },
                { "name": "LoadBtn", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [290, -128], "sizeDelta": [250, 56] },
                    { "type": "Image", "color": "#4C7BD9FF" },
                    { "type": "Button" } ],
                  "children": [
                    { "name": "Text", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                        { "type": "Text", "text": "读取", "fontSize": 28, "color": "#FFFFFFFF", "alignment": "MiddleCenter", "raycastTarget": false } ] } ] },
                { "name": "Hint", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 8], "sizeDelta": [-32, 44] },
                    { "type": "Text", "text": "方向键移动 · 滚轮升降 · 左键涂格子 · M 退出", "fontSize": 22, "color": "#C9D2E6FF", "alignment": "MiddleLeft", "raycastTarget": false } ] } ] } ] }
        """;

    private static readonly SceneTemplate? PanelTemplate = SceneTemplate.Parse(Panel, "MapEditor/Panel");

    private static SceneTemplate Mark(string name, string fields) =>
        SceneTemplate.Parse($$"""{ "name": "{{name}}", "components": [ { "type": "EditorMark", {{fields}} } ] }""", "MapEditor/" + name)!;

    private Transform? _camera;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation;
    private SceneObject? _panel;
    private SceneObject? _visuals;

    /// <summary>The tool on the world camera while the editor is open.</summary>
    public CameraMove? Tool { get; private set; }

    /// <summary>
    /// Opens the editor over <paramref name="plot"/>'s grid on the world camera; null, with a warning, when there is
    /// no world camera or the plot has no grid.
    /// </summary>
    public static MapEditor? Open(BuildPlot plot)
    {
        var camera = WorldCamera.Current;
        if (camera == null || plot.System == null || plot.System.gridList.Count == 0)
        {
            Log.Warning("Map editor: there is no world camera or no plot grid to edit");
            return null;
        }
        EditorMark.RegisterSprite();
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(plot.Transform, false);
        var editor = root.AddComponent<MapEditor>();
        editor._camera = camera.Transform;
        editor._cameraPosition = camera.Transform.Position;
        editor._cameraRotation = camera.Transform.Rotation;
        var size = BuildPlot.Cells * BuildPlot.CellSize;
        // Straight down over the plot, a little to its left so the panel leaves the cells free.
        camera.Transform.Position = BuildPlot.Corner + new Vector3(size * 0.3f, size * 1.45f, size / 2f);
        camera.Transform.Rotation = Engine.Geometry.Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        editor._visuals = new SceneObject("MapEditorVisuals");
        editor._visuals.Transform.SetParent(root.Transform, false);
        editor._panel = PanelTemplate?.Instantiate();
        var find = (string path) => editor._panel?.Transform.Find(path)?.SceneObject;
        editor.Tool = camera.SceneObject.AddComponent<CameraMove>(t =>
        {
            t.girdVisualizationSquare = Mark("Square", "\"colour\": \"#FF41008B\", \"scaleX\": 0.9, \"scaleY\": 0.9");
            t.hLine = Mark("HLine", "\"colour\": \"#FFFFFFE0\", \"scaleX\": 0.05");
            t.wLine = Mark("WLine", "\"colour\": \"#FFFFFFE0\", \"scaleY\": 0.05");
            t.edgeTemplate = Mark("Edge", "\"colour\": \"#FFD23FFF\", \"flat\": false, \"barLength\": 0.7, \"barWidth\": 0.1");
            t.girdVisualizationParent = editor._visuals.Transform;
            t.enableT = find("Bar/EnableT")?.GetComponent<Toggle>();
            t.showEdgeT = find("Bar/ShowEdgeT")?.GetComponent<Toggle>();
            t.Save = find("Bar/SaveBtn")?.GetComponent<Button>();
            t.Load = find("Bar/LoadBtn")?.GetComponent<Button>();
        });
        // These run before the tool's own listeners, which it adds on its first frame: the files are written
        // beside the records it builds, and read before it redraws.
        editor.Tool.Save?.onClick.AddListener(() => PlotStore.Save(plot));
        editor.Tool.Load?.onClick.AddListener(() => PlotStore.Load(plot));
        Log.Info("Map editor opened");
        return editor;
    }

    /// <summary>Gives the camera its pose back and removes the tool, the panel and the marks.</summary>
    public void Close()
    {
        if (IsAlive(Tool)) Destroy(Tool!);
        if (_camera != null && Engine.Scene.SceneObject.IsAlive(_camera.SceneObject))
        {
            _camera.Position = _cameraPosition;
            _camera.Rotation = _cameraRotation;
        }
        if (_panel != null) Engine.Scene.SceneObject.Destroy(_panel);
        Engine.Scene.SceneObject.Destroy(SceneObject);
        Log.Info("Map editor closed");
    }
}
