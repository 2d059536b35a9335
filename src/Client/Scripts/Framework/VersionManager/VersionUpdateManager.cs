using Engine.Loop;

namespace Client.Framework;

/// <summary>
/// The older zip updater: checks resource sets by game id against the server's "version.xml", asks the player to
/// confirm the download size in the in-game message box, then downloads, checks and unpacks the queued sets one
/// at a time, head first, through <see cref="Update"/>, which the gameplay code calls once a frame. Main thread;
/// only the unpacking of a set runs on a worker (see <see cref="GameResVersionInfo"/>). Cancelling the box quits.
/// </summary>
public sealed class VersionUpdateManager : Singleton<VersionUpdateManager>
{
    public GameResVersionInfo? m_currentGameResInfo;
    public readonly Dictionary<int, GameResVersionInfo> m_gameVersionInfoMap = new();
    public readonly Queue<GameResVersionInfo> m_queue = new();
    public OnVersionUpdateComplete? m_onVersionUpdateComplete;
    public bool isStartResUpdate;

    /// <summary>Raised with the text of every confirm box the updater opens.</summary>
    public event Action<string>? ConfirmBoxOpened;

    public override void Init()
    {
        base.Init();
        m_currentGameResInfo = null;
        m_gameVersionInfoMap.Clear();
        m_queue.Clear();
    }

    public void StartVersionUpdate(OnVersionUpdateComplete? onComplete) => onComplete?.Invoke();

    public void StartCheckGameVersion(int gameID, Action<GameResVersionInfo>? callBack)
    {
        isStartResUpdate = false;
        if (m_gameVersionInfoMap.TryGetValue(gameID, out var known))
        {
            if (known.gameVersionStatus == GameVersionStatus.Wait_Download) known.GameResInfoCallBack?.Invoke(known);
            return;
        }
        var info = new GameResVersionInfo(gameID, callBack);
        m_gameVersionInfoMap[gameID] = info;
        info.BeginCheckGameVersion();
    }

    public void CompareVersionFinished(GameResVersionInfo info)
    {
        info.GameResInfoCallBack?.Invoke(info);
        if (info.gameVersionStatus is GameVersionStatus.Complete or GameVersionStatus.Version_Error)
        {
            m_gameVersionInfoMap.Remove(info.gameID);
            return;
        }
        m_queue.Enqueue(info);
        var text = "发现新的资源需要更新，需要下载（" + CommonHelper.ByteConversion(info.totalZipSize) + "）的资源，是否需要下载？";
        ConfirmBoxOpened?.Invoke(text);
        UIManager.GetInstance().OpenMessageBox(text, true, true, false, () => isStartResUpdate = true, QuitApp, null, "确定", "", 0);
    }

    /// <summary>The queue step: acts on the head set's status (see the type's summary). Call once a frame.</summary>
    public void Update()
    {
        if (m_queue.Count == 0) return;
        var info = m_queue.Peek();
        m_currentGameResInfo = info;
        switch (info.gameVersionStatus)
        {
            case GameVersionStatus.Wait_Download:
                if (isStartResUpdate) info.BeginDownloadGameRes();
                break;
            case GameVersionStatus.Downloading:
                info.RefreshDownloadProgress();
                info.GameResInfoCallBack?.Invoke(info);
                break;
            case GameVersionStatus.Unzip:
                info.GameResInfoCallBack?.Invoke(info);
                break;
            case GameVersionStatus.Downloaded:
                info.BeginUnZipFile();
                break;
            case GameVersionStatus.Complete_Whole:
                if (info.serverVersion!.incrementalVersion <= 0)
                {
                    info.gameVersionStatus = GameVersionStatus.Complete;
                    break;
                }
                Engine.Logging.EngineLog.Info("开启新的热更流程");
                info.DeleteZip();
                info.WriteVersionXmlFile();
                info.isIncrementalUpdate = true;
                info.gameVersionStatus = GameVersionStatus.Wait_Download;
                break;
            case GameVersionStatus.Complete:
                Engine.Logging.EngineLog.Info("退出热更流程");
                m_queue.Dequeue();
                m_gameVersionInfoMap.Remove(info.gameID);
                info.UpdateGameResVersion();
                info.GameResInfoCallBack?.Invoke(info);
                m_currentGameResInfo = null;
                break;
            case GameVersionStatus.Download_Interrupted:
            case GameVersionStatus.Download_Error:
            case GameVersionStatus.Unzip_Error:
                m_gameVersionInfoMap.Remove(info.gameID);
                m_queue.Dequeue();
                info.GameResInfoCallBack?.Invoke(info);
                m_currentGameResInfo = null;
                break;
        }
    }

    private static void QuitApp() => EngineLoop.Current?.RequestQuit();
}
