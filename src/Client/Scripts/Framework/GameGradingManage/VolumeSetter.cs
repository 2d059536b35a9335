using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// On an object with a post-processing volume: switches the profile's bloom with the tier. It follows tier applies
/// from its enabling on (enabling does not apply the current tier); a tier without an item leaves bloom as it is.
/// </summary>
public sealed class VolumeSetter : Component
{
    private Action? _onTier;
    private Action<bool>? _onSwitch;

    /// <summary>Bloom as the item of the manager's current tier says.</summary>
    public void SetVolumeComponent()
    {
        if (!GameGradingManager.HasInstance()) return;
        var manager = GameGradingManager.GetInstance();
        var item = manager.GetGameGradingConfigItem(manager.CurGameGrading);
        if (item == null) return;
        SetVolumeComponent(item.enableBloom);
    }

    public void SetVolumeComponent(bool enableBloom)
    {
        var profile = GetComponent<Volume>()?.sharedProfile;
        if (profile == null) return;
        foreach (var c in profile.components)
            if (c.GetType() == typeof(Bloom)) c.active = enableBloom;
    }

    protected override void OnEnable()
    {
        var manager = GameGradingManager.GetInstance();
        _onTier ??= SetVolumeComponent;
        _onSwitch ??= SetVolumeComponent;
        manager.OnChangeGameSettingsByGameGrading += _onTier;
        manager.SetVolumeComponent += _onSwitch;
    }

    protected override void OnDisable()
    {
        if (!GameGradingManager.HasInstance()) return;
        var manager = GameGradingManager.GetInstance();
        manager.OnChangeGameSettingsByGameGrading -= _onTier;
        manager.SetVolumeComponent -= _onSwitch;
    }
}
