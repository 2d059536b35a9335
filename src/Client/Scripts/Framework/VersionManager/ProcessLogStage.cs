namespace Client.Framework;

/// <summary>The stages of the start-up funnel report.</summary>
public enum ProcessLogStage
{
    Unkonw = 0,
    GameStart = 1,
    VersionCheck = 2,
    GameLoad = 3,
    AgreementShow = 4,
    AgreementAgree = 5,
    AccountRegister = 6,
    GameIn = 7,
    PlayerCreateShow = 8,
    PlayerCreateSucces = 9,
    SceneIn = 10,
}
