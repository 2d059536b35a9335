namespace Client.Framework;

/// <summary>A test holder of a 200 by 200 array of empty cell-record slots.</summary>
public sealed class XTest
{
    public GridData[,] Grap;

    public XTest()
    {
        Grap = new GridData[200, 200];
    }

    public void Start()
    {
    }

    public void Update()
    {
    }
}
