using System.Numerics;
using System.Text;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// A debug probe: each frame it logs at error level how many colliders of the "Default" layer lie within 2 units
/// of a point half a unit above it, and their names ("2>>>  --> a --> b"); <see cref="RacastCircle"/> casts a
/// fan of 2-unit rays around its forward and logs what they hit. Main thread.
/// </summary>
public class PlayerSectorEdit : Component
{
    private const float ProbeRadius = 2f;
    private const float RayLength = 2f;

    private readonly StringBuilder _line = new();

    protected override void OnUpdate()
    {
        var found = CommonHelper.OverlapSphere(Transform.Position + new Vector3(0f, 0.5f, 0f), ProbeRadius, Layers.GetMask("Default"));
        _line.Clear().Append(found.Length).Append(">>> ");
        foreach (var collider in found) _line.Append(" --> ").Append(collider.Name);
        EngineLog.Error(_line.ToString());
    }

    /// <summary>
    /// Casts <paramref name="segmentCount"/> + 1 rays spread evenly over <paramref name="sectorAngle"/> degrees
    /// around its forward (about the up axis), each 2 units from its position against the "Default" layer, and
    /// logs "===>> " and the name of each collider hit. A count of 0 casts the one ray along its forward; a
    /// negative count casts nothing. The radius is not used: the rays are 2 long.
    /// </summary>
    public void RacastCircle(float sectorAngle, float sectorRadius, int segmentCount)
    {
        if (segmentCount < 0) return;
        var mask = Layers.GetMask("Default");
        var forward = Transform.Forward;
        for (var i = 0; i <= segmentCount; i++)
        {
            var angle = segmentCount == 0 ? 0f : -sectorAngle / 2f + i * sectorAngle / segmentCount;
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
            if (Physics.Raycast(Transform.Position, direction, out var hit, RayLength, mask))
                EngineLog.Info("===>> " + hit.Collider!.Name);
        }
    }
}
