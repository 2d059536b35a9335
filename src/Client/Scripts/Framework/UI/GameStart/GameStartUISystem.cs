using Engine.Device;
using Platform;

namespace Client.Framework;

/// <summary>
/// Opens and closes the launcher forms and the one launcher message box, feeds the progress form with the
/// launch stages, reports the start and end of initialisation to analytics, and closes everything when the
/// gameplay code dispatches "Resource.OnSuccess". Main thread.
/// </summary>
public sealed class GameStartUISystem : Singleton<GameStartUISystem>
{
    public const int LoginSelectFormOrder = 10000;
    public const int ResLoadingFormOrder = 10001;
    public const int H5WebViewFormOrder = 11000;
    public const int H5ResLoadingFormOrder = 11001;
    public const int MessageBoxFormOrder = 12000;

    public string m_loginSelectFormPath = "Prefab/GameStart/LoginSelectForm";
    public NativeUIForm? m_loginSelectForm;
    public string m_resLoadingFormPath = "Prefab/GameStart/ResourceLoadingForm";
    public string m_h5ResLoadingFormPath = "Prefab/GameStart/H5LoadingForm";
    public NativeUIForm? m_resLoadingForm;
    public ResourceLoadingForm? m_resourceLoadingForm;
    public bool m_IsH5;
    public bool m_IsDot;
    private long _totalDownloadSizeBytes;
    public string m_messageBoxFormPath = "Prefab/MessageBoxForm";
    public NativeUIForm? m_messageBoxForm;
    public string m_h5WebViewFormPath = "Prefab/GameStart/H5WebViewForm";
    public NativeUIForm? m_h5WebViewForm;

    /// <summary>
    /// What "Resource.OnSuccess" runs: the entry object's hot-update-finished step, which on the client closes
    /// every launcher form. The entry object replaces it when it starts; until then it is <see cref="CloseAll"/>.
    /// </summary>
    public static Action? HotUpdateFinished { get; set; }

    /// <summary>The stored package channel the entry object read when analytics started ("dyfenbao"); null until then.</summary>
    public static Func<string?> SDKPackageChannel { get; set; } = static () => null;

    /// <summary>The first non-zero total download size seen in this run.</summary>
    public long TotalDownloadSizeBytes => _totalDownloadSizeBytes;

    public override void Init()
    {
        base.Init();
        EventDispatcher.instance.AddEventHandler(EventIDDefine.Resource_OnSuccess, OnResourceSuccess);
    }

    public override void UnInit()
    {
        if (EventDispatcher.HasInstance()) EventDispatcher.instance.RemoveEventHandler(EventIDDefine.Resource_OnSuccess, OnResourceSuccess);
        base.UnInit();
    }

    public void OpenLoginSelectForm()
    {
        if (m_loginSelectForm != null) return;
        m_loginSelectForm = NativeUIManager.instance.OpenForm(m_loginSelectFormPath, LoginSelectFormOrder);
    }

    public void CloseLoginSelectForm()
    {
        if (m_loginSelectForm == null) return;
        NativeUIManager.instance.CloseForm(m_loginSelectForm);
        m_loginSelectForm = null;
    }

    public void OpenResourceLoadingForm(bool isH5)
    {
        if (!m_IsDot)
        {
            m_IsDot = true;
            Engine.Logging.EngineLog.Info("打点Initialization_begins");
            Track("Initialization_begins");
        }
        if (isH5 != m_IsH5)
        {
            if (m_resLoadingForm != null)
            {
                NativeUIManager.instance.CloseForm(m_resLoadingForm);
                m_resLoadingForm = null;
                m_resourceLoadingForm = null;
            }
            m_IsH5 = isH5;
        }
        if (m_resLoadingForm != null) return;
        m_resLoadingForm = m_IsH5
            ? NativeUIManager.instance.OpenForm(m_h5ResLoadingFormPath, H5ResLoadingFormOrder)
            : NativeUIManager.instance.OpenForm(m_resLoadingFormPath, ResLoadingFormOrder);
    }

    public void CloseResourceLoadingForm()
    {
        if (m_resLoadingForm == null) return;
        Engine.Logging.EngineLog.Info("打点Initialization_complete");
        Track("Initialization_complete");
        NativeUIManager.instance.CloseForm(m_resLoadingForm);
        m_resLoadingForm = null;
        m_resourceLoadingForm = null;
    }

    public ResourceLoadingForm? GetResourceLoadingForm()
    {
        if (m_resourceLoadingForm == null && m_resLoadingForm != null)
            m_resourceLoadingForm = m_resLoadingForm.SceneObject.GetComponentInChildren<ResourceLoadingForm>(true);
        return m_resourceLoadingForm;
    }

    public void UpdateResourceLoadingSchedule(int stage, int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes)
    {
        if (_totalDownloadSizeBytes == 0) _totalDownloadSizeBytes = totalDownloadSizeBytes;
        if (m_resLoadingForm == null) return;
        GetResourceLoadingForm()?.RefreshLoadingSchedule(stage, totalDownloadCount, currentDownloadCount, _totalDownloadSizeBytes, currentDownloadSizeBytes);
    }

    /// <summary>Raised with the text of every message box opened, even one replaced within the same frame.</summary>
    public event Action<string>? MessageBoxOpened;

    public void OpenMessageBox(string message, Action? confirmCallback, Action? cancelCallbal, string confirmStr, string cancelStr, bool IsopenCloseBtn)
    {
        MessageBoxOpened?.Invoke(message);
        m_messageBoxForm ??= NativeUIManager.instance.OpenForm(m_messageBoxFormPath, MessageBoxFormOrder);
        var box = m_messageBoxForm?.SceneObject.GetComponentInChildren<NativeMessageBoxForm>(true);
        box?.ShowMessageBoxForm(message, confirmCallback, cancelCallbal, confirmStr, cancelStr, IsopenCloseBtn);
    }

    public void CloseMessageBox()
    {
        if (m_messageBoxForm == null) return;
        NativeUIManager.instance.CloseForm(m_messageBoxForm);
        m_messageBoxForm = null;
    }

    public void OpenH5WebViewForm()
    {
        if (m_h5WebViewForm != null) return;
        m_h5WebViewForm = NativeUIManager.instance.OpenForm(m_h5WebViewFormPath, H5WebViewFormOrder);
    }

    /// <summary>Closes the scene background, the picker, the progress form and the message box, in this order; the H5 web-view form stays.</summary>
    public void CloseAll()
    {
        NativeUIManager.instance.CloseSceneBGForm();
        CloseLoginSelectForm();
        CloseResourceLoadingForm();
        CloseMessageBox();
    }

    private void OnResourceSuccess()
    {
        if (HotUpdateFinished != null) HotUpdateFinished();
        else CloseAll();
    }

    private static void Track(string eventName)
    {
        var properties = new Dictionary<string, object?>
        {
            ["DeviceModel"] = SystemInfo.DeviceModel,
            ["OSVersion"] = SystemInfo.OperatingSystem,
            ["dyfenbao"] = SDKPackageChannel(),
        };
        PlatformServices.Analytics.Track(eventName, properties);
    }
}
