namespace Client.Framework;

/// <summary>The text a <see cref="UITimerScript"/> shows; "天" means days.</summary>
public enum enTimerDisplayType
{
    None = 0,
    H_M_S = 1,
    M_S = 2,
    S = 3,
    H_M = 4,
    D_H_M_S = 5,
    D_H_M = 6,
    D = 7,
}
