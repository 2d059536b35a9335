using System.Globalization;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The launcher's progress form: a bar ("ProgressBar/foreground"), the stage text ("ProgressBar/Desc/loadText")
/// and the percentage ("ProgressBar/Desc/barText"). Shows stage 1 when created. Download speed is sampled by
/// the wall clock at most once a second and is only ever bytes gained per second: when the current size goes
/// down (a failed attempt's part dropped, a new downloader for the files left) that sample is skipped, the shown
/// speed stays, and the next sample is measured from the lower size.
/// </summary>
public sealed class ResourceLoadingForm : NativeUIComponent
{
    public const long k = 1024;
    public const long m = 1048576;
    public const long g = 1073741824;

    public Slider? m_slider;
    public Text? m_loadText;
    public Text? m_barText;
    private DateTime? _lastTime;
    private long _lastDownloadSize;
    private string _downloadSpeed = "";

    /// <summary>The wall clock used for speed samples.</summary>
    internal Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    public void RefreshLoadingSchedule(int stage, int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes)
    {
        switch ((LoadingStage)stage)
        {
            case LoadingStage.LoadVMS:
                Show("配置加载中", 0, "0%");
                break;
            case LoadingStage.UpdateVersion:
                Show("版本检查中", 0, "0%");
                break;
            case LoadingStage.CheckResources:
                Show("资源检查中", 0, "0%");
                break;
            case LoadingStage.LoadH5WebView:
                ShowCounts("正在进入主页 请稍等", totalDownloadCount, currentDownloadCount);
                break;
            case LoadingStage.LoadResources:
                ShowDownload(totalDownloadSizeBytes, currentDownloadSizeBytes);
                break;
            case LoadingStage.LoadConfigBase:
                ShowCounts("加载表格配置中...", totalDownloadCount, currentDownloadCount);
                break;
            case LoadingStage.CompileShader:
                SetBar(Ratio(currentDownloadCount, totalDownloadCount));
                SetTexts("正在编译着色器...", PercentOfBar());
                break;
        }
    }

    /// <summary>Bytes as text with two decimals: up to 1 MiB in K, up to 1 GiB in M, above in G.</summary>
    public static string FormatSize(long bytes)
    {
        if (bytes <= m) return ((double)bytes / k).ToString("F2", CultureInfo.InvariantCulture) + "K";
        if (bytes <= g) return ((double)bytes / m).ToString("F2", CultureInfo.InvariantCulture) + "M";
        return ((double)bytes / g).ToString("F2", CultureInfo.InvariantCulture) + "G";
    }

    /// <summary>Bytes per second as text: B/s below 1 KiB, KB/s below 1 MiB, else MB/s.</summary>
    public static string FormatSpeed(double bytesPerSecond)
    {
        if (bytesPerSecond < 1024) return string.Format(CultureInfo.InvariantCulture, "{0:F2} B/s", bytesPerSecond);
        if (bytesPerSecond < 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:F2} KB/s", bytesPerSecond / 1024);
        return string.Format(CultureInfo.InvariantCulture, "{0:F2} MB/s", bytesPerSecond / 1048576);
    }

    private void ShowDownload(long total, long current)
    {
        if (total <= 0)
        {
            Show("资源下载中...", 1, "100%");
            return;
        }
        var now = Now();
        if (_lastTime == null)
        {
            _lastTime = now;
            _lastDownloadSize = current;
        }
        else if (current < _lastDownloadSize)
        {
            _lastTime = now;
            _lastDownloadSize = current;
        }
        else
        {
            var elapsed = (now - _lastTime.Value).TotalSeconds;
            if (elapsed >= 1)
            {
                _downloadSpeed = FormatSpeed((current - _lastDownloadSize) / elapsed);
                _lastTime = now;
                _lastDownloadSize = current;
            }
        }
        var text = "资源下载中" + FormatSize(current) + "/" + FormatSize(total);
        if (_downloadSpeed.Length > 0) text += "      ( " + _downloadSpeed + " )";
        SetBar((float)((double)current / total));
        SetTexts(text, PercentOfBar());
    }

    private void ShowCounts(string text, int total, int current)
    {
        var ratio = Ratio(current, total);
        SetBar(ratio);
        SetTexts(text, (int)(ratio * 100) + "%");
    }

    private static float Ratio(int current, int total) => total > 0 ? (float)current / total : 0f;

    private string PercentOfBar() => (int)((m_slider?.value ?? 0f) * 100) + "%";

    private void Show(string text, float bar, string percent)
    {
        SetBar(bar);
        SetTexts(text, percent);
    }

    private void SetBar(float value)
    {
        if (m_slider != null) m_slider.value = value;
    }

    private void SetTexts(string load, string bar)
    {
        if (m_loadText != null) m_loadText.text = load;
        if (m_barText != null) m_barText.text = bar;
    }

    protected override void OnCreate()
    {
        var root = belongedForm != null ? belongedForm.Transform : Transform;
        m_slider ??= root.Find("ProgressBar/foreground")?.SceneObject.GetComponent<Slider>();
        m_loadText ??= root.Find("ProgressBar/Desc/loadText")?.SceneObject.GetComponent<Text>();
        m_barText ??= root.Find("ProgressBar/Desc/barText")?.SceneObject.GetComponent<Text>();
        RefreshLoadingSchedule((int)LoadingStage.LoadVMS, 0, 0, 0, 0);
    }
}
