using Engine.Scene;

namespace Client.Framework;

/// <summary>Four switches set on the scene object for guide behaviour; each getter is its switch AND the master switch.</summary>
public sealed class TempCodeSwitch : SceneSingleton<TempCodeSwitch>
{
    [TemplateField] internal bool _isEnable;
    [TemplateField] internal bool _closeGuideAnim;
    [TemplateField] internal bool _finishAllGuide;
    [TemplateField] internal bool _isDefaultOpen;

    public bool Get_closeGuideAnim() => _closeGuideAnim && _isEnable;

    public bool Get_finishAllGuide() => _finishAllGuide && _isEnable;

    public bool Get_isDefaultOpen() => _isDefaultOpen && _isEnable;
}
