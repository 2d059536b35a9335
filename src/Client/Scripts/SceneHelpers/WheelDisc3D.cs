using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;
using Platform.Tweening;

namespace Client.Framework;

/// <summary>
/// A 3D carousel: its items stand on a circle of <see cref="radius"/> round the wheel's up axis, stay upright
/// facing world forward, and the wheel spins by 0.1 degree a frame while <see cref="isRotote"/> is set.
/// <see cref="SelectItem"/> stops the spin and turns the item of that index to the front with a 0.5 s rotation
/// tween (an item already in front still tweens, by 0). The first frame tilts the wheel, lays out the items of
/// <see cref="test"/> and records in <see cref="quaternions"/> the wheel's local rotation that brings each item to
/// the front. With no items layout and selection do nothing; an index outside the items warns. Main thread.
/// </summary>
public class WheelDisc3D : Component
{
    /// <summary>Degrees the wheel spins per frame while <see cref="isRotote"/> is set.</summary>
    public const float SpinPerFrame = 0.1f;

    /// <summary>Seconds a selection turn takes.</summary>
    public const float SelectSeconds = 0.5f;

    public Transform[] test = Array.Empty<Transform>();
    public float tiltAngleX;
    public float tiltAngleZ;
    public bool isRotote;
    public float startRotationY;
    public Quaternion[] quaternions = Array.Empty<Quaternion>();
    public float radius;
    public List<Transform> WheelDisc3DItemList = new();

    protected override void OnFirstFrame()
    {
        Transform.Rotation = Rotations.Euler(tiltAngleX, -Transform.EulerAngles.Y, tiltAngleZ);
        WheelDisc3DItemList = new List<Transform>();
        foreach (var item in test)
            if (item != null) AddItem(item);
        var n = WheelDisc3DItemList.Count;
        if (quaternions.Length != n) quaternions = new Quaternion[n];
        for (var i = 0; i < n; i++)
        {
            quaternions[i] = Transform.LocalRotation;
            Transform.Rotate(new Vector3(0f, 360f / n, 0f));
        }
    }

    /// <summary>Adds an item and lays every item out again on the circle.</summary>
    public void AddItem(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        WheelDisc3DItemList.Add(item);
        var n = WheelDisc3DItemList.Count;
        for (var i = 0; i < n; i++)
        {
            var a = 360f / n * i + startRotationY;
            if (a > 360f) a -= 360f;
            var r = a * Rotations.Deg2Rad;
            WheelDisc3DItemList[i].LocalPosition = new Vector3(radius * MathF.Cos(r), 0f, radius * MathF.Sin(r));
        }
    }

    protected override void OnUpdate()
    {
        var upright = Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        foreach (var item in WheelDisc3DItemList)
            if (item != null && SceneObject.IsAlive(item.SceneObject)) item.Rotation = upright;
        if (isRotote) Transform.Rotate(new Vector3(0f, SpinPerFrame, 0f));
    }

    /// <summary>Turns item <paramref name="index"/> to the front (see the type summary).</summary>
    public void SelectItem(int index)
    {
        var n = WheelDisc3DItemList.Count;
        if (n == 0) return;
        if (index < 0 || index >= n || index >= quaternions.Length)
        {
            EngineLog.Warning($"WheelDisc3D.SelectItem: {index} is not one of the {n} items");
            return;
        }
        isRotote = false;
        var current = Transform.LocalRotation;
        var a = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(current), Quaternion.Normalize(quaternions[index]))) > 0.999999f
            ? 0f
            : Rotations.Angle(current, quaternions[index]);
        var d = 360f / n * index - Transform.LocalEulerAngles.Y;
        var turn = d is < -180f or (> 0f and < 180f) ? a
            : d is (> -180f and < 0f) or > 180f ? -a
            : d;
        var target = current * Rotations.AngleAxis(turn, Vector3.UnitY);
        EngineLog.Info(Rotations.ToEuler(target).ToText());
        TurnTo(current, target);
    }

    private void TurnTo(Quaternion from, Quaternion to)
    {
        var tweens = TweenManager.For(Loop);
        tweens.Kill(Transform);
        var progress = 0f;
        tweens
            .To(() => progress, t =>
            {
                progress = t;
                if (SceneObject.IsAlive(SceneObject)) Transform.LocalRotation = Quaternion.Slerp(from, to, t);
            }, 1f, SelectSeconds)
            .SetTarget(Transform);
    }
}
