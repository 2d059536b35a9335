using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>What a physics query hit; the default value (all zero, no collider) means nothing was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Component? Collider);
