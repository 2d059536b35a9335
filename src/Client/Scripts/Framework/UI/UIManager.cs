using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// The in-game form manager. It owns the UI root "UIManager", the UI event system, the form camera "Camera_Form"
/// (added to the main camera's stack when the camera rig exists), the open forms sorted by sorting order, the pool
/// of closed forms and the sequence numbers that give each opening its place in the stacking order. Forms open by
/// template path, from the resource package (<see cref="OpenForm"/>) or from the templates built into the app
/// (<see cref="OpenFromInResourceForm"/>); they close at the next <see cref="TickForms"/> (after their fade-out).
/// While an active full-screen form is open the scene camera draws nothing; forms under a visible
/// <c>hideUnderForms</c> form are hidden, and a visible modal form cuts pointer input to the forms below.
/// <para>The gameplay code calls <see cref="TickForms"/> once a frame and <see cref="EndFrame"/> after all per-frame
/// work; nothing else calls them. Callbacks may open and close forms during any walk over the form list: walks
/// re-read the list length at every step. Main thread only; a frame with nothing changing allocates nothing.</para>
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string NetWaitForm_Path = "Prefab/NetworkWaitForm";
    public const string MessageBoxForm_Path = "Prefab/MessageBoxForm";

    /// <summary>Layer of in-game forms; the form camera sees only this layer.</summary>
    public const int UILayer = Layers.UI;

    public OnFormSorted? onFormSorted;
    public static int suiSystemRenderFrameCounter;
    private Camera? m_formCamera;
    private bool m_needSortForms;
    private List<int> m_existFormSequences = new();
    private int m_formSequence;
    public SceneObject? m_uiRoot;
    private bool m_needUpdateRaycasterAndHide;
    private EventSystem? m_uiInputEventSystem;
    private List<UIFormScript> m_forms = new();
    private List<UIFormScript> m_pooledForms = new();
    private static string s_formCameraName = "Camera_Form";
    public SceneObject? rootObj;
    private Transform? m_uiObjPool;
    public Action<string>? onGuideClickAction;
    private int _cullingMask = -1000;
    private bool _formDestroyed;

    /// <summary>Name of the form camera's object.</summary>
    public static string FormCameraName => s_formCameraName;

    /// <summary>The forms kept for reuse (inactive).</summary>
    public IReadOnlyList<UIFormScript> PooledForms => m_pooledForms;

    /// <summary>The sequence numbers of the open forms in opening order.</summary>
    public IReadOnlyList<int> ExistFormSequences => m_existFormSequences;

    /// <summary>The scene camera's culling mask cached by the scene-camera rule; -1000 until it is cached.</summary>
    public int CachedCullingMask => _cullingMask;

    public override void Init()
    {
        m_forms = new List<UIFormScript>();
        m_pooledForms = new List<UIFormScript>();
        m_existFormSequences = new List<int>();
        m_formSequence = 0;
        suiSystemRenderFrameCounter = 0;

        m_uiRoot = new SceneObject("UIManager") { Layer = UILayer };
        rootObj = SceneObject.Find("BootObj");
        var pool = new SceneObject("ObjPool") { Layer = UILayer };
        m_uiObjPool = pool.Transform;
        if (rootObj != null) m_uiRoot.Transform.SetParent(rootObj.Transform, false);
        pool.Transform.SetParent(m_uiRoot.Transform, false);

        var loop = m_uiRoot.Loop;
        m_uiInputEventSystem = loop.World.FindFirstActive<EventSystem>();
        if (m_uiInputEventSystem == null)
        {
            var eventObj = new SceneObject("EventSystem");
            m_uiInputEventSystem = eventObj.AddComponent<EventSystem>();
            eventObj.AddComponent<StandaloneInputModule>();
        }
        m_uiInputEventSystem.Transform.SetParent(m_uiRoot.Transform, false);

        var cameraObj = new SceneObject(s_formCameraName) { Layer = UILayer };
        cameraObj.Transform.SetParent(m_uiRoot.Transform, false);
        cameraObj.Transform.ResetLocal();
        var camera = cameraObj.AddComponent<Camera>();
        FormCameraSettings.Apply(camera, CameraRenderType.Overlay, UILayer);
        m_formCamera = camera;

        // Camera-mode forms are drawn only by a camera in a stack: the form camera joins the main camera's,
        // before the launcher's camera, which the rig keeps last.
        var rig = CameraControl.instance;
        if (Component.IsAlive(rig)) rig!.AddCameraStack(camera);
        Camera.MarkChanged();
    }

    /// <summary>The per-frame pass: fades, closing and recycling, then sorting, hiding and ray casters when anything changed.</summary>
    public void TickForms()
    {
        if (_formDestroyed) DropDestroyedForms();
        for (var i = 0; i < m_forms.Count;)
        {
            if (m_forms[i].TickFades())
            {
                RecycleForm(i);
                m_needSortForms = true;
                continue;
            }
            i++;
        }
        if (m_needSortForms || m_needUpdateRaycasterAndHide) ProcessFormList(m_needSortForms, true);
        m_needSortForms = false;
        m_needUpdateRaycasterAndHide = false;
    }

    /// <summary>A form's object was destroyed by someone else: the next pass drops it from the lists.</summary>
    internal void FormDestroyed() => _formDestroyed = true;

    private void DropDestroyedForms()
    {
        _formDestroyed = false;
        for (var i = m_forms.Count - 1; i >= 0; i--)
        {
            if (Component.IsAlive(m_forms[i])) continue;
            if (m_forms[i] != null) RemoveFromExistFormSequenceList(m_forms[i].GetSequence());
            m_forms.RemoveAt(i);
            m_needSortForms = true;
        }
        for (var i = m_pooledForms.Count - 1; i >= 0; i--)
            if (!Component.IsAlive(m_pooledForms[i])) m_pooledForms.RemoveAt(i);
    }

    /// <summary>The end-of-frame pass: every open form's click counter back to 0.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < m_forms.Count; i++)
            if (m_forms[i] != null) m_forms[i].clickedEventDispatchedCounter = 0;
        suiSystemRenderFrameCounter++;
    }

    public UIFormScript? OpenForm(string formPath, bool useFormPool, bool useCameraRenderMode = true) =>
        Open(formPath, useFormPool, useCameraRenderMode, builtIn: false);

    public UIFormScript? OpenFromInResourceForm(string formPath, bool useFormPool, bool useCameraRenderMode = true) =>
        Open(formPath, useFormPool, useCameraRenderMode, builtIn: true);

    private UIFormScript? Open(string formPath, bool useFormPool, bool useCameraRenderMode, bool builtIn)
    {
        var existing = GetUnCloseForm(formPath);
        if (existing != null && existing.isSingleton)
        {
            RemoveFromExistFormSequenceList(existing.GetSequence());
            AddToExistFormSequenceList(m_formSequence);
            existing.Open(m_formSequence, true, GetFormOpenOrder(m_formSequence));
            m_needSortForms = true;
            m_formSequence++;
            return existing;
        }

        var obj = CreateForm(formPath, useFormPool, builtIn);
        if (obj == null) return null;
        if (!obj.ActiveSelf) obj.SetActive(true);
        if (!IsFormName(obj.Name, formPath)) obj.Name = GetFormName(formPath);
        if (m_uiRoot != null && !ReferenceEquals(obj.Transform.Parent, m_uiRoot.Transform)) obj.Transform.SetParent(m_uiRoot.Transform, true);

        var form = obj.GetComponent<UIFormScript>();
        if (form != null)
        {
            AddToExistFormSequenceList(m_formSequence);
            form.Open(formPath, useCameraRenderMode ? m_formCamera : null, m_formSequence, false, GetFormOpenOrder(m_formSequence));
            m_forms.Add(form);
        }
        m_needSortForms = true;
        m_formSequence++;
        // A built-in full-screen form ran its own enable hook before it was in the list; the rule is idempotent.
        if (!builtIn || (form != null && form.fullscreenUI)) JudgeIsCloseSceneCamera();
        return form;
    }

    /// <summary>A pooled form of that path (case ignored), else a new instance of its template; null when the template does not load.</summary>
    internal SceneObject? CreateForm(string formTemplatePath, bool useFormPool, bool builtIn = false)
    {
        SceneObject? obj = null;
        if (useFormPool)
        {
            for (var i = 0; i < m_pooledForms.Count; i++)
            {
                var pooled = m_pooledForms[i];
                if (!Component.IsAlive(pooled) || !string.Equals(pooled.formPath, formTemplatePath, StringComparison.OrdinalIgnoreCase)) continue;
                m_pooledForms.RemoveAt(i);
                pooled.SceneObject.SetActive(true);
                pooled.Appear(enFormHideFlag.HideByCustom);
                obj = pooled.SceneObject;
                break;
            }
        }
        if (obj == null)
        {
            var template = builtIn
                ? TemplateLibrary.Load(formTemplatePath)
                : ResourceManager.GetInstance().LoadAssetSync<SceneTemplate>(formTemplatePath, true);
            if (template == null) return null;
            obj = template.Instantiate(m_uiRoot?.Transform);
        }
        var form = obj.GetComponent<UIFormScript>();
        if (form != null) form.useFormPool = useFormPool;
        return obj;
    }

    /// <summary>The first form in list order with this path (ordinal) that is not closed; closing forms count.</summary>
    internal UIFormScript? GetUnCloseForm(string inFormPath)
    {
        for (var i = 0; i < m_forms.Count; i++)
        {
            var f = m_forms[i];
            if (f != null && f.formPath == inFormPath && !f.IsClosed()) return f;
        }
        return null;
    }

    /// <summary>The last path segment without its extension.</summary>
    internal static string GetFormName(string formPath) => FileManager.EraseExtension(FileManager.GetFullName(formPath)) ?? formPath;

    /// <summary>Whether <paramref name="name"/> already is <see cref="GetFormName"/> of the path, so a reused form keeps its name without a new string.</summary>
    private static bool IsFormName(string name, string formPath)
    {
        if (formPath.Contains(".idea", StringComparison.Ordinal) || formPath.Contains(".vscode", StringComparison.Ordinal)) return false;
        var slash = formPath.LastIndexOf('/');
        var segment = slash > 0 ? formPath.AsSpan(slash + 1) : formPath.AsSpan();
        var dot = segment.LastIndexOf('.');
        if (dot > 0) segment = segment[..dot];
        return segment.SequenceEqual(name.AsSpan());
    }

    public void CloseForm(UIFormScript? formScript)
    {
        for (var i = 0; i < m_forms.Count; i++)
            if (ReferenceEquals(m_forms[i], formScript)) RequestClose(m_forms[i]);
        JudgeIsCloseSceneCamera();
    }

    public void CloseForm(string formPath)
    {
        for (var i = 0; i < m_forms.Count; i++)
            if (m_forms[i] != null && m_forms[i].formPath == formPath) RequestClose(m_forms[i]);
        JudgeIsCloseSceneCamera();
    }

    public void CloseForm(int formSequence)
    {
        for (var i = 0; i < m_forms.Count; i++)
            if (m_forms[i] != null && m_forms[i].GetSequence() == formSequence) RequestClose(m_forms[i]);
        JudgeIsCloseSceneCamera();
    }

    private static void RequestClose(UIFormScript form)
    {
        if (!form.IsNeedClose()) form.Close();
    }

    public void CloseAllForm(string[]? exceptFormNames = null, bool closeImmediately = true, bool clearFormPool = true)
    {
        for (var i = 0; i < m_forms.Count; i++)
        {
            var f = m_forms[i];
            if (f == null || IsExcepted(f.formPath, exceptFormNames)) continue;
            RequestClose(f);
        }
        if (closeImmediately)
        {
            for (var i = 0; i < m_forms.Count;)
            {
                var f = m_forms[i];
                if (f != null && f.IsNeedClose())
                {
                    f.TurnToClosed(true);
                    RecycleForm(i);
                }
                else if (f != null && f.IsClosed()) RecycleForm(i);
                else i++;
            }
            if (exceptFormNames != null) ProcessFormList(true, true);
        }
        if (clearFormPool) ClearFormPool();
    }

    private static bool IsExcepted(string path, string[]? names)
    {
        if (names == null) return false;
        for (var i = 0; i < names.Length; i++)
            if (names[i] == path) return true;
        return false;
    }

    /// <summary>Pools a form opened with the pool (hidden, inactive), else destroys its object.</summary>
    public void RecycleForm(UIFormScript? formScript)
    {
        if (formScript == null) return;
        if (formScript.useFormPool && Component.IsAlive(formScript))
        {
            formScript.Hide(enFormHideFlag.HideByCustom);
            formScript.SceneObject.SetActive(false);
            m_pooledForms.Add(formScript);
            return;
        }
        try
        {
            if (formScript.canvasScaler != null) formScript.canvasScaler.Enabled = false;
            SceneObject.Destroy(formScript.SceneObject);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException)
        {
            EngineLog.Warning($"UIManager.RecycleForm: {ex.Message}");
        }
    }

    internal void RecycleForm(int formIndex)
    {
        var form = m_forms[formIndex];
        if (form != null) RemoveFromExistFormSequenceList(form.GetSequence());
        m_forms.RemoveAt(formIndex);
        RecycleForm(form);
    }

    public void ClearFormPool()
    {
        for (var i = 0; i < m_pooledForms.Count; i++)
            if (Component.IsAlive(m_pooledForms[i])) SceneObject.Destroy(m_pooledForms[i].SceneObject);
        m_pooledForms.Clear();
    }

    public UIFormScript? GetForm(string formPath)
    {
        for (var i = 0; i < m_forms.Count; i++)
        {
            var f = m_forms[i];
            if (f != null && f.formPath == formPath && !f.IsNeedClose() && !f.IsClosed()) return f;
        }
        return null;
    }

    public UIFormScript? GetForm(int formSequence)
    {
        for (var i = 0; i < m_forms.Count; i++)
        {
            var f = m_forms[i];
            if (f != null && f.GetSequence() == formSequence && !f.IsNeedClose() && !f.IsClosed()) return f;
        }
        return null;
    }

    public UIFormScript? GetTopForm()
    {
        UIFormScript? top = null;
        for (var i = 0; i < m_forms.Count; i++)
        {
            var f = m_forms[i];
            if (f == null) continue;
            if (top == null || f.GetSortingOrder() > top.GetSortingOrder()) top = f;
        }
        return top;
    }

    public List<UIFormScript> GetForms() => m_forms;

    public bool HasForm() => m_forms.Count > 0;

    public Camera? GetCamera() => m_formCamera;

    public EventSystem? GetEventSystem() => m_uiInputEventSystem;

    public Transform? GetObjPoolRoot() => m_uiObjPool;

    public void SetObjPool(SceneObject? obj)
    {
        if (obj == null || m_uiObjPool == null) return;
        obj.Transform.SetParent(m_uiObjPool, false);
        obj.Transform.ResetLocal();
    }

    public void DisableInput()
    {
        if (Component.IsAlive(m_uiInputEventSystem)) m_uiInputEventSystem!.SceneObject.SetActive(false);
    }

    public void EnableInput()
    {
        if (Component.IsAlive(m_uiInputEventSystem)) m_uiInputEventSystem!.SceneObject.SetActive(true);
    }

    public int GetFormOpenOrder(int formSequence)
    {
        var index = m_existFormSequences.IndexOf(formSequence);
        return index >= 0 ? index + 1 : 0;
    }

    public void AddToExistFormSequenceList(int formSequence) => m_existFormSequences.Add(formSequence);

    public void RemoveFromExistFormSequenceList(int formSequence) => m_existFormSequences.Remove(formSequence);

    /// <summary>Switches the scene camera off (culling mask 0) while an active full-screen form is open, and back to its cached mask otherwise.</summary>
    public void JudgeIsCloseSceneCamera()
    {
        var rig = CameraControl.instance;
        if (!Component.IsAlive(rig)) return;
        var scene = rig!.SceneCamera;
        if (scene == null) return;
        if (_cullingMask == -1000) _cullingMask = scene.cullingMask;
        var found = false;
        for (var i = 0; i < m_forms.Count; i++)
        {
            var f = m_forms[i];
            if (Component.IsAlive(f) && f.fullscreenUI && f.SceneObject.ActiveInHierarchy)
            {
                found = true;
                break;
            }
        }
        if (rig.MainCamera == null) return;
        scene.cullingMask = found ? 0 : _cullingMask;
    }

    public void OpenMessageBox(string strContent, bool isHaveConfirmBtn = true, bool isHaveCancelBtn = false, bool isHaveCloseBtn = false,
        Action? confirmCallBack = null, Action? cancelCallBack = null, Action? closeCallBack = null,
        string confirmStr = "", string cancelStr = "", int autoCloseTime = 0)
    {
        var form = OpenFromInResourceForm(MessageBoxForm_Path, true, true);
        var box = form?.GetComponent<UIMessageBoxForm>();
        box?.ShowMessageBoxForm(strContent, isHaveConfirmBtn, isHaveCancelBtn, isHaveCloseBtn, confirmCallBack, cancelCallBack, closeCallBack,
            confirmStr, cancelStr, autoCloseTime);
    }

    public void CloseMessageBox() => CloseForm(MessageBoxForm_Path);

    public void OpenNetWaitForm(float autoCloseTime = -1f, float delayTime = 0f, Action? callBack = null)
    {
        var form = OpenFromInResourceForm(NetWaitForm_Path, false, true);
        if (form == null) return;
        var wait = form.GetComponent<UINetWaitForm>();
        if (wait == null)
        {
            wait = form.SceneObject.AddComponent<UINetWaitForm>();
            wait.Initialize(form);
        }
        wait.ShowNetWaitForm(autoCloseTime, delayTime, callBack);
    }

    public void CloseNetWaitForm() => CloseForm(NetWaitForm_Path);

    /// <summary>"ShopForm/Content/Btn" for a control Btn in Content of the form ShopForm: names up to the UI root (or the top).</summary>
    public string GetRoute(SceneObject? transform, string splitter)
    {
        if (transform == null) return "";
        var route = transform.Name;
        var rootName = m_uiRoot?.Name ?? "UIManager";
        for (var p = transform.Transform.Parent; p != null && p.SceneObject.Name != rootName; p = p.Parent)
            route = p.SceneObject.Name + splitter + route;
        return route;
    }

    public void OnHandleGuideClick(SceneObject? transform)
    {
        if (onGuideClickAction != null) onGuideClickAction(GetRoute(transform, "/"));
    }

    internal void ProcessFormList(bool sort, bool handleInputAndHide)
    {
        if (sort)
        {
            SortForms();
            for (var i = 0; i < m_forms.Count; i++)
                if (m_forms[i] != null) m_forms[i].SetDisplayOrder(GetFormOpenOrder(m_forms[i].GetSequence()));
        }
        if (handleInputAndHide)
        {
            UpdateFormHided();
            UpdateFormRaycaster();
        }
        onFormSorted?.Invoke(m_forms);
    }

    /// <summary>Stable insertion sort by <see cref="UIFormScript.CompareTo"/>: no allocation, and the list is nearly sorted.</summary>
    private void SortForms()
    {
        for (var i = 1; i < m_forms.Count; i++)
        {
            var item = m_forms[i];
            var j = i - 1;
            while (j >= 0 && m_forms[j] != null && m_forms[j].CompareTo(item) > 0)
            {
                m_forms[j + 1] = m_forms[j];
                j--;
            }
            m_forms[j + 1] = item;
        }
    }

    internal void UpdateFormHided()
    {
        var covered = false;
        for (var i = m_forms.Count - 1; i >= 0; i--)
        {
            if (i >= m_forms.Count) continue;
            var f = m_forms[i];
            if (f == null) continue;
            if (covered) f.Hide(enFormHideFlag.HideByOtherForm);
            else
            {
                f.Appear(enFormHideFlag.HideByOtherForm);
                if (!f.IsHided() && f.hideUnderForms) covered = true;
            }
        }
    }

    internal void UpdateFormRaycaster()
    {
        var pass = true;
        for (var i = m_forms.Count - 1; i >= 0; i--)
        {
            if (i >= m_forms.Count) continue;
            var f = m_forms[i];
            if (f == null || f.disableInput || f.IsHided()) continue;
            var raycaster = f.GetGraphicRaycaster();
            if (raycaster != null) raycaster.Enabled = pass;
            if (f.isModal) pass = false;
        }
    }

    /// <summary>Requests the hide and ray-caster rules at the next <see cref="TickForms"/> without a sort.</summary>
    public void RequestUpdateRaycasterAndHide() => m_needUpdateRaycasterAndHide = true;
}
