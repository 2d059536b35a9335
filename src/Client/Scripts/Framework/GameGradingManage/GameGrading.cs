namespace Client.Framework;

/// <summary>Quality tier. Tiers 0 to 3 are chosen by hardware score; <see cref="Emulator"/> only for emulators.</summary>
public enum GameGrading
{
    Low = 0,
    Medium = 1,
    High = 2,
    Perfect = 3,
    Emulator = 4,
}
