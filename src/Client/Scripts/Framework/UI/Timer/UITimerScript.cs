using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// A count-up or count-down timer on real time (the engine's time since start-up, which runs on at time scale 0),
/// with pause accounting, a text display in one of seven formats, and start, change and time-up callbacks. It
/// steps in the per-frame hooks; the display is rewritten only when the whole second changes. With
/// <see cref="pausedWhenAppPaused"/> the app's pause notice pauses and resumes it. Main thread only.
/// </summary>
public sealed class UITimerScript : UIComponent
{
    public enTimerType timerType;
    public enTimerDisplayType timerDisplayType;
    public bool pausedWhenAppPaused = true;
    public bool closeBelongedFormWhenTimeup;
    private double m_currentTime;
    private double m_totalTime;
    private double m_lastOnChangedTime;
    private double m_onChangedIntervalTime = 1;
    private double m_pauseTime;
    private double m_pauseElastTime;
    private double m_startTime;
    private bool m_isRunning;
    private bool m_isPaused;
    [TemplateField] private bool m_runImmediately = false;
    private Text? m_timerText;
    public Action? timerStartCallBack;
    public Action? timerChangeCallBack;
    public Action? timerUpCallBack;

    public bool IsRunning => m_isRunning;

    public bool IsPaused => m_isPaused;

    /// <summary>The text the timer writes, or null.</summary>
    public Text? TimerText => m_timerText;

    public override void Initialize(UIFormScript? formScript)
    {
        timerStartCallBack = null;
        timerChangeCallBack = null;
        timerUpCallBack = null;
        if (m_isInitialized) return;
        base.Initialize(formScript);
        if (m_runImmediately) StartTimer();
        m_timerText = GetComponentInChildren<Text>(SceneObject);
        if (timerDisplayType == enTimerDisplayType.None && m_timerText != null) m_timerText.SceneObject.SetActive(false);
        RefreshTimeDisplay();
    }

    public override void OnComponentDestroy()
    {
        timerStartCallBack = null;
        timerChangeCallBack = null;
        timerUpCallBack = null;
        m_timerText = null;
        base.OnComponentDestroy();
    }

    public override void Close()
    {
        timerStartCallBack = null;
        timerChangeCallBack = null;
        timerUpCallBack = null;
        ResetTime();
    }

    public void StartTimer()
    {
        if (m_isRunning) return;
        ResetTime();
        m_isRunning = true;
        timerStartCallBack?.Invoke();
    }

    public void ReStartTimer()
    {
        ResetTime();
        m_isRunning = false;
        StartTimer();
    }

    public void EndTimer()
    {
        ResetTime();
        m_isRunning = false;
    }

    public void ResetTime()
    {
        m_startTime = Now;
        m_pauseTime = 0;
        m_pauseElastTime = 0;
        // A pause that is still on restarts its record now, so a later resume adds only the time paused from here.
        if (m_isPaused) m_pauseTime = m_startTime;
        if (timerType == enTimerType.CountUp) m_currentTime = 0;
        else if (timerType == enTimerType.CountDown) m_currentTime = m_totalTime;
        m_lastOnChangedTime = m_currentTime;
    }

    public void PauseTimer()
    {
        if (m_isPaused) return;
        m_pauseTime = Now;
        m_isPaused = true;
    }

    public void ResumeTimer()
    {
        if (!m_isPaused) return;
        m_pauseElastTime += Now - m_pauseTime;
        m_isPaused = false;
    }

    public void SetTotalTime(float time)
    {
        m_totalTime = time;
        RefreshTimeDisplay();
    }

    public void SetCurrentTime(float time) => m_currentTime = time;

    public float GetCurrentTime() => (float)m_currentTime;

    public void SetOnChangedIntervalTime(float intervalTime) => m_onChangedIntervalTime = intervalTime;

    private double Now => Time.RealtimeSinceStartup;

    protected override void OnUpdate()
    {
        if (belongedFormScript != null && belongedFormScript.IsClosed()) return;
        if (!m_isRunning || m_isPaused) return;
        var before = (long)m_currentTime;
        var elapsed = Now - m_startTime - m_pauseElastTime;
        var up = false;
        if (timerType == enTimerType.CountUp)
        {
            m_currentTime = elapsed;
            up = m_totalTime <= m_currentTime;
        }
        else if (timerType == enTimerType.CountDown)
        {
            m_currentTime = m_totalTime - elapsed;
            up = m_currentTime <= 0;
        }
        if ((long)m_currentTime != before) RefreshTimeDisplay();
        if (Math.Abs(m_currentTime - m_lastOnChangedTime) >= m_onChangedIntervalTime)
        {
            m_lastOnChangedTime = m_currentTime;
            timerChangeCallBack?.Invoke();
        }
        if (!up) return;
        ResetTime();
        m_isRunning = false;
        timerUpCallBack?.Invoke();
        if (closeBelongedFormWhenTimeup) belongedFormScript?.Close();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!pausedWhenAppPaused) return;
        if (paused) PauseTimer();
        else ResumeTimer();
    }

    /// <summary>Writes the current time in the display format; nothing without a text or with <see cref="enTimerDisplayType.None"/>.</summary>
    public void RefreshTimeDisplay()
    {
        if (m_timerText == null || timerDisplayType == enTimerDisplayType.None) return;
        m_timerText.text = Format(timerDisplayType, (long)m_currentTime);
    }

    /// <summary>The text of <paramref name="seconds"/> (whole seconds) in a display format.</summary>
    public static string Format(enTimerDisplayType type, long seconds)
    {
        var s = seconds;
        return type switch
        {
            enTimerDisplayType.H_M_S => string.Format("{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 3600 % 60),
            enTimerDisplayType.M_S => string.Format("{0:D2}:{1:D2}", s / 60, s % 60),
            enTimerDisplayType.S => string.Format("{0:D}", s),
            enTimerDisplayType.H_M => string.Format("{0:D2}:{1:D2}", s / 3600, s % 3600 / 60),
            enTimerDisplayType.D_H_M_S => string.Format("{0}天{1:D2}:{2:D2}:{3:D2}", s / 86400, s % 86400 / 3600, s % 86400 % 3600 / 60, s % 86400 % 3600 % 60),
            enTimerDisplayType.D_H_M => string.Format("{0}天{1:D2}:{2:D2}", s / 86400, s % 86400 / 3600, s % 86400 % 3600 / 60),
            enTimerDisplayType.D => string.Format("{0}天", s / 86400),
            _ => "",
        };
    }
}
