using System.Numerics;

namespace Engine.Rendering;

/// <summary>The culling data of one shadow split: the sphere (centre xyz, radius w) whose casters the split draws.</summary>
public struct ShadowSplitData
{
    public Vector4 cullingSphere;

    /// <summary>How much of the next split's casters this one may skip; kept for the record (one split is drawn).</summary>
    public float shadowCascadeBlendCullingFactor;
}
