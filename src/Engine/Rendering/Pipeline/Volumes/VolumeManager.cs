using Engine.Scene;

namespace Engine.Rendering.Volumes;

/// <summary>
/// Blends the active volumes into <see cref="stack"/>: each frame a camera with post-processing renders, the
/// stack is reset to the components' defaults, then every enabled volume that reaches the camera blends its
/// active components' overridden values in, lowest priority first, by its weight.
/// </summary>
public sealed class VolumeManager
{
    private readonly List<Volume> _sorted = new();

    public static VolumeManager instance { get; } = new();

    public VolumeStack stack { get; } = new();

    public void Update(Camera camera)
    {
        stack.ResetToDefaults();
        _sorted.Clear();
        var volumes = Volume.ActiveIn(camera.Loop);
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.sharedProfile == null || v.weight <= 0f || !Reaches(v, camera)) continue;
            var j = _sorted.Count;
            _sorted.Add(v);
            while (j > 0 && _sorted[j - 1].priority > v.priority)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = v;
        }

        foreach (var v in _sorted)
        {
            var weight = Math.Clamp(v.weight, 0f, 1f);
            var comps = v.sharedProfile!.components;
            for (var c = 0; c < comps.Count; c++)
            {
                var source = comps[c];
                if (!source.active) continue;
                var target = stack.GetComponent(source.GetType());
                var from = target.parameters;
                var to = source.parameters;
                for (var p = 0; p < to.Count && p < from.Count; p++)
                {
                    if (!to[p].overrideState) continue;
                    from[p].Interpolate(to[p], weight);
                    from[p].overrideState = true;
                }
            }
        }
    }

    private static bool Reaches(Volume v, Camera camera)
    {
        if (v.isGlobal) return true;
        var box = new Geometry.Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One).Transformed(v.Transform.LocalToWorld);
        return box.Contains(camera.Transform.Position);
    }
}
