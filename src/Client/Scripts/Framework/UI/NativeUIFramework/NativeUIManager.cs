/*
 * Init prepares the shared scene objects, and the other methods work on what it leaves in the
 * fields, so it has to run first. OpenForm instantiates a template under nativeUIRoot, records the
 * form in m_formDict and hands it the shared camera. CloseForm finds the record through the form's
 * own formPath, removes it and destroys the object. The background object follows a separate path:
 * Init looks it up and CloseSceneBGForm destroys it, without touching the dictionary.
 */
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// Creates the launcher's forms from built-in templates under "BootObj/NativeUIRoot", with their own camera
/// ("NativeUICamera", layer 5) and the scene's event system. Forms are kept by template path while open.
/// Created on the entry object's first frame; main thread.
/// </summary>
public sealed class NativeUIManager : Singleton<NativeUIManager>
{
    public static string s_nativeFormCameraName = "NativeUICamera";
    public static string s_nativeUIRootName = "NativeUIRoot";

    private Camera? m_formCamera;
    private readonly Dictionary<string, NativeUIForm> m_formDict = new();
    public SceneObject? rootObj;
    public SceneObject? nativeUIRoot;
    public SceneObject? SceneBGForm;

    public override void Init()
    {
        base.Init();
        rootObj = SceneObject.Find("BootObj");
        // Returning here leaves nativeUIRoot and m_formCamera null, so a later OpenForm returns
        // null.
        if (rootObj == null)
        {
            EngineLog.Error("NativeUIManager.Init: the scene has no \"BootObj\"");
            return;
        }
        nativeUIRoot = rootObj.Transform.Find(s_nativeUIRootName)?.SceneObject;
        if (nativeUIRoot == null)
        {
            nativeUIRoot = new SceneObject(s_nativeUIRootName) { Layer = Layers.UI };
            nativeUIRoot.Transform.SetParent(rootObj.Transform, false);
        }
        SceneBGForm = nativeUIRoot.Transform.Find("SceneBGForm")?.SceneObject;

        var loop = rootObj.Loop;
        // An active event system anywhere in the world is reused, and a new one is made only when
        // none is found. Either way it ends up under rootObj.
        var eventSystem = loop.World.FindFirstActive<EventSystem>();
        SceneObject eventObj;
        if (eventSystem != null) eventObj = eventSystem.SceneObject;
        else
        {
            eventObj = new SceneObject("EventSystem");
            eventObj.AddComponent<EventSystem>();
            eventObj.AddComponent<StandaloneInputModule>();
        }
        eventObj.Transform.SetParent(rootObj.Transform, false);

        var cameraObj = nativeUIRoot.Transform.Find(s_nativeFormCameraName)?.SceneObject;
        if (cameraObj == null)
        {
            cameraObj = new SceneObject(s_nativeFormCameraName);
            cameraObj.Transform.SetParent(nativeUIRoot.Transform, false);
            cameraObj.Transform.ResetLocal();
        }
        cameraObj.Layer = Layers.UI;
        var camera = cameraObj.GetComponent<Camera>() ?? cameraObj.AddComponent<Camera>();
        FormCameraSettings.Apply(camera, CameraRenderType.Base, Layers.UI);
        Camera.MarkChanged();
        m_formCamera = camera;
    }

    public Camera? GetCamera() => m_formCamera;

    /// <summary>The open form of this path, or a new one from the built-in template; null when the template does not load.</summary>
    public NativeUIForm? OpenForm(string formPath, int order)
    {
        // An open form comes back as it is, and order is not applied to it. A record whose form
        // has been destroyed fails the liveness test and falls through to a new instance.
        if (m_formDict.TryGetValue(formPath, out var open) && Component.IsAlive(open)) return open;
        var template = TemplateLibrary.Load(formPath);
        if (template == null || nativeUIRoot == null) return null;
        var obj = template.Instantiate(nativeUIRoot.Transform);
        obj.Name = FormName(formPath);
        var form = obj.GetComponent<NativeUIForm>();
        if (form == null)
        {
            EngineLog.Error($"NativeUIManager.OpenForm: template '{formPath}' has no NativeUIForm");
            SceneObject.Destroy(obj);
            return null;
        }
        // The indexer replaces a dead record left under the same path, where Add would throw on
        // the duplicate key.
        m_formDict[formPath] = form;
        form.Open(formPath, m_formCamera, order);
        return form;
    }

    public void CloseForm(NativeUIForm? form)
    {
        if (!Component.IsAlive(form)) return;
        if (!m_formDict.TryGetValue(form!.formPath, out var entry) || !Component.IsAlive(entry)) return;
        m_formDict.Remove(form.formPath);
        SceneObject.Destroy(form.SceneObject);
    }

    public void CloseSceneBGForm()
    {
        // SceneBGForm is not cleared after destruction, so the liveness test guards repeated
        // calls.
        if (SceneObject.IsAlive(SceneBGForm)) SceneObject.Destroy(SceneBGForm);
    }

    /// <summary>The last part of the path without its extension.</summary>
    private static string FormName(string path)
    {
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path.
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        // "UI/Login.prefab" gives "Login.prefab", dot 5, then "Login". A dot at index 0 is kept,
        // so the name never becomes empty through this cut.
        return dot > 0 ? name[..dot] : name;
    }
}
