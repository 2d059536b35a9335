namespace Client.Framework;

/// <summary>A form's priority band: the thousands digit of its sorting order.</summary>
public enum enFormPriority
{
    Priority0 = 0,
    Priority1 = 1,
    Priority2 = 2,
    Priority3 = 3,
    Priority4 = 4,
    Priority5 = 5,
    Priority6 = 6,
    Priority7 = 7,
    Priority8 = 8,
    Priority9 = 9,
    Priority10 = 10,
}
