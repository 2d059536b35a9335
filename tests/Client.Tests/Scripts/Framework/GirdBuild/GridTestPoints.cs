using System.Numerics;

namespace Client.Tests.Scripts.Framework.GirdBuild;

/// <summary>Origin points for test grids: left up, right up, right down, left down, centre.</summary>
internal static class GridTestPoints
{
    public static Vector3[] AllAt(Vector3 p) => new[] { p, p, p, p, p };

    /// <summary>Four area origins 10 units from the centre on both axes.</summary>
    public static Vector3[] Spread(Vector3 centre) => new[]
    {
        centre + new Vector3(-10, 0, 10),
        centre + new Vector3(10, 0, 10),
        centre + new Vector3(10, 0, -10),
        centre + new Vector3(-10, 0, -10),
        centre,
    };
}
