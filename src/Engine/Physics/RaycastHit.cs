using System.Numerics;

namespace Engine.Physics;

public readonly record struct RaycastHit(Collider collider, Vector3 point, float distance);
