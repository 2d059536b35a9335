using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>Static helpers of the in-game UI: layers, component searches, text formatting, screen points, greying. Main thread only.</summary>
public static class UIUtility
{
    public static string s_ui_defaultShaderName = "Sprites/Default";
    public static Color s_Color_White = new(1f, 1f, 1f, 1f);
    public static Color s_Color_Grey = new(80f / 255f, 80f / 255f, 80f / 255f, 1f);
    public static string[] s_materianlParsKey = { "_StencilComp", "_Stencil", "_StencilOp", "_StencilWriteMask", "_StencilReadMask", "_ColorMask" };

    public static void SetSceneObjectLayer(SceneObject? sceneObject, int layer)
    {
        if (sceneObject == null) return;
        sceneObject.Layer = layer;
        for (var i = 0; i < sceneObject.Transform.ChildCount; i++) SetSceneObjectLayer(sceneObject.Transform.GetChild(i).SceneObject, layer);
    }

    /// <summary>Pre-order walk writing each object's T into <paramref name="components"/> from <paramref name="count"/> on, until the array is full.</summary>
    public static void GetComponentsInChildren<T>(SceneObject? go, T[] components, ref int count) where T : class
    {
        if (go == null || count >= components.Length) return;
        var own = go.GetComponent<T>();
        if (own != null) components[count++] = own;
        for (var i = 0; i < go.Transform.ChildCount && count < components.Length; i++)
            GetComponentsInChildren(go.Transform.GetChild(i).SceneObject, components, ref count);
    }

    /// <summary>Composite formatting of <paramref name="scrStr"/> with the values as {0}, {1} ...; a malformed format is logged and the source returned.</summary>
    public static string StringReplace(string scrStr, params string[] values)
    {
        try
        {
            return string.Format(scrStr, values);
        }
        catch (FormatException ex)
        {
            EngineLog.Error($"UIUtility.StringReplace: '{scrStr}' is not a valid format: {ex.Message}");
            return scrStr;
        }
    }

    public static Vector3 ScreenToWorldPoint(Camera? camera, Vector2 screenPoint, float z)
    {
        if (camera == null) return new Vector3(screenPoint, z);
        var screen = camera.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return new Vector3(screenPoint, z);
        return camera.ViewportToWorldPoint(new Vector3(screenPoint.X / screen.X, screenPoint.Y / screen.Y, z));
    }

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary><paramref name="min"/> when below it (tested first), <paramref name="max"/> when above, else the value.</summary>
    public static float ValueInRange(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>Makes the target's world scale its former local scale, keeping its place under its parent.</summary>
    public static void ResetUIScale(SceneObject? target)
    {
        if (target == null) return;
        var t = target.Transform;
        var parent = t.Parent;
        var scale = t.LocalScale;
        t.SetParent(null, true);
        t.LocalScale = scale;
        t.SetParent(parent, true);
    }

    public static float[] GetMaterailMaskPars(Engine.Rendering.Material material)
    {
        var pars = new float[s_materianlParsKey.Length];
        for (var i = 0; i < pars.Length; i++) pars[i] = material.GetFloat(s_materianlParsKey[i]);
        return pars;
    }

    public static void SetMaterailMaskPars(float[] pars, Engine.Rendering.Material material)
    {
        for (var i = 0; i < s_materianlParsKey.Length && i < pars.Length; i++) material.SetFloat(s_materianlParsKey[i], pars[i]);
    }

    public static void SetImageSprite(Image? image, SceneObject? prefab, bool isShowSpecMatrial = false)
    {
        if (image == null) return;
        if (prefab == null)
        {
            image.sprite = null;
            return;
        }
        var renderer = prefab.GetComponent<SpriteRenderer>();
        if (renderer != null) image.sprite = renderer.sprite;
    }

    public static void SetImageGrey(Graphic? graphic, bool isSetGrey)
    {
        if (graphic == null) return;
        graphic.color = isSetGrey ? s_Color_Grey : new Color(1f, 1f, 1f, 1f);
    }

    public static void SetImageGrayMatrial(Image? image)
    {
    }

    /// <summary>The form on the transform or its nearest ancestor that has one; null when none.</summary>
    public static UIFormScript? GetFormScript(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var form = t.SceneObject.GetComponent<UIFormScript>();
            if (form != null) return form;
        }
        return null;
    }
}
