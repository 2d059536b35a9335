namespace Client.Framework;

/// <summary>A counter's two parts: counted on the dedicated server and counted by the logic server.</summary>
public class CounterValue
{
    public int ds;
    public int logic;

    public int GetSum() => ds + logic;
}
