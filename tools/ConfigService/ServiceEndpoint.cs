namespace ConfigService;

/// <summary>The endpoints of the local service that faults can be injected into and requests are counted for.</summary>
public enum ServiceEndpoint
{
    VersionFile,
    GameConfig,
    ProcessLog,
    DirtyWords,
    ProtocolPage,
    SendCode,
    LoginPhone,
    DovrineLogin,
    MallPage,
    MallMe,
    EnvironmentVersionFile,
}
