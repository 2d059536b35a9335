namespace Client.Framework;

/// <summary>The cached processor answer of <see cref="CommonUtil"/>.</summary>
public enum CpuArchitecture
{
    None = 0,
    X86 = 1,
    Other = 2,
}
