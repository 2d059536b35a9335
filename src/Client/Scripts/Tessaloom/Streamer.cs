using System.Globalization;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Streams the tiles of its scene collections around the player. This part holds the tile-name format and the
/// index arithmetic every streaming class shares; the static helpers are pure and thread-safe.
/// </summary>
public class Streamer : Component
{
    /// <summary>
    /// Reads the tile index written in a tile scene name: every <see cref="SceneCollectionManager.prefixScene"/> and
    /// every scene-file extension is removed, the rest is cut at '_', and a piece starting with 'x', 'y' or 'z' gives
    /// that axis (all such letters removed, a decimal integer with optional sign; a later piece wins; a missing axis
    /// is 0). False, with all three 0, when such a piece is not an integer that fits 32 bits or the name is null.
    /// </summary>
    public static bool SceneNameToPos(SceneCollectionManager collection, string sceneName, out int x, out int y, out int z)
    {
        ArgumentNullException.ThrowIfNull(collection);
        x = y = z = 0;
        if (sceneName == null) return false;
        var rest = sceneName;
        if (!string.IsNullOrEmpty(collection.prefixScene)) rest = rest.Replace(collection.prefixScene, "", StringComparison.Ordinal);
        rest = rest.Replace(SceneCollectionManager.SceneFileExtension, "", StringComparison.Ordinal);
        int px = 0, py = 0, pz = 0;
        foreach (var piece in rest.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            var axis = piece[0];
            if (axis != 'x' && axis != 'y' && axis != 'z') continue;
            if (!int.TryParse(piece.Replace(axis.ToString(), "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out var value))
                return false;
            if (axis == 'x') px = value;
            else if (axis == 'y') py = value;
            else pz = value;
        }
        x = px;
        y = py;
        z = pz;
        return true;
    }

    /// <summary>
    /// The remainder of <paramref name="x"/> by <paramref name="m"/> with the sign of <paramref name="m"/>:
    /// ((x rem m) + m) rem m, without overflow for any pair. <paramref name="m"/> must not be 0.
    /// </summary>
    public static int mod(int x, int m)
    {
        if (m == 0) throw new ArgumentOutOfRangeException(nameof(m), "the modulus must not be 0");
        long lm = m;
        return (int)(((x % lm) + lm) % lm);
    }
}
