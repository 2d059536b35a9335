namespace Client.Framework;

/// <summary>How a payment ended.</summary>
public enum PayResult
{
    DontExist = -999,
    Success = 0,
    Fail = -1,
    Cancel = -2,
}
