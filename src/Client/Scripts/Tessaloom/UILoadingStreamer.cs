using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.UI;

namespace Tessaloom2;

/// <summary>
/// The loading screen of one or more streamers: each frame its bar shows their mean loading progress; once every
/// streamer has run its first loading pass and the bar is full, <see cref="onDone"/> fires and the screen turns off
/// <see cref="waitTime"/> seconds later. That happens once per cycle; <see cref="Show"/> starts a new cycle.
/// </summary>
public sealed class UILoadingStreamer : Component
{
    /// <summary>A bar counts as full within this much of 1 (the mean of several progresses is rounded).</summary>
    private const float FullTolerance = 1e-5f;

    public Streamer[] streamers = [];

    public Image? progressImg;

    public float waitTime = 2f;

    public UIEvent onDone = new();

    private bool _doneThisCycle;

    /// <summary>The bar's value of the last frame, unclamped.</summary>
    public float Progress { get; private set; }

    /// <summary>Empties the bar and shows the screen; the next full bar ends this cycle.</summary>
    public void Show()
    {
        if (progressImg != null) progressImg.fillAmount = 0f;
        Progress = 0f;
        _doneThisCycle = false;
        SceneObject.SetActive(true);
    }

    public IEnumerator TurnOff()
    {
        yield return new WaitSeconds(waitTime);
        SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        foreach (var streamer in streamers ?? [])
        {
            if (streamer == null) continue;
            streamer.loadingStreamer = this;
            streamer.showLoadingScreen = true;
        }
        if (progressImg != null) progressImg.fillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        if (streamers == null || streamers.Length == 0)
        {
            EngineLog.Info("No streamer Attached");
            return;
        }
        var fill = Streamer.MeanProgress(streamers, out var initialized);
        Progress = fill;
        if (progressImg != null) progressImg.fillAmount = fill;
        if (!initialized || fill < 1f - FullTolerance || _doneThisCycle) return;
        _doneThisCycle = true;
        onDone?.Invoke();
        StartRoutine(TurnOff());
    }
}
