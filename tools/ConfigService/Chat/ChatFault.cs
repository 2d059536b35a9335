namespace ConfigService.Chat;

/// <summary>How an injected fault spoils one chat-completion answer.</summary>
public enum ChatFault
{
    /// <summary>Answers 500 with a short text body.</summary>
    ServerError,

    /// <summary>Answers 401 with the service's error body, whatever the token.</summary>
    Unauthorized,

    /// <summary>Answers 200 with a well-formed body that has no "choices".</summary>
    MissingChoices,

    /// <summary>Answers 200 with a body that is not JSON.</summary>
    InvalidJson,

    /// <summary>Answers normally after <see cref="ChatCompletionEndpoint.SlowDelay"/>.</summary>
    Slow,
}
