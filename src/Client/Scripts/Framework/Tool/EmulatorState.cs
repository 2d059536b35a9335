namespace Client.Framework;

/// <summary>The cached emulator answer of <see cref="CommonUtil"/>.</summary>
public enum EmulatorState
{
    None = 0,
    IsEm = 1,
    NotEm = 2,
}
