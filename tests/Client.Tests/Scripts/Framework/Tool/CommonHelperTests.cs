using System.Globalization;
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Tool;

public sealed class CommonHelperTests : ClientTestBase
{
    [Fact]
    public void AddOptionAppendsAndClearsOnlyWhenAsked()
    {
        var dropdown = new SceneObject("dd").AddComponent<Engine.UI.Dropdown>();
        CommonHelper.addOption(dropdown, "a", isClear: false);
        CommonHelper.addOption(dropdown, "b", isClear: false);
        Assert.Equal(new[] { "a", "b" }, dropdown.options);
        CommonHelper.addOption(dropdown, "c", isClear: true);
        Assert.Equal(new[] { "c" }, dropdown.options);
    }

    private static SceneObject Post(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        return obj;
    }

    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1KB")]
    [InlineData(1536, "1.5KB")]
    [InlineData(2048, "2KB")]
    [InlineData(1572864, "1.5MB")]
    [InlineData(1179648, "1.12MB")]
    [InlineData(1073741824, "1GB")]
    [InlineData(1073741824 * 2.25, "2.25GB")]
    public void ByteConversion_Cases(double length, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CommonHelper.ByteConversion(length));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ByteConversion_FollowsTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1,5KB", CommonHelper.ByteConversion(1536));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void IsNull_CountsDestroyedObjectsAndComponents()
    {
        var obj = new SceneObject("o");
        var collider = obj.AddComponent<BoxCollider>();
        Assert.True(CommonHelper.IsNull(null));
        Assert.False(CommonHelper.IsNull(obj));
        Assert.True(CommonHelper.IsNotNull(collider));
        Assert.False(CommonHelper.IsNull("text"));

        SceneObject.DestroyNow(obj);

        Assert.True(CommonHelper.IsNull(obj));
        Assert.True(CommonHelper.IsNull(collider));
    }

    [Fact]
    public void RacastCircle_CastsSegmentCountPlusOneRays_AndReturnsEachHitOnce()
    {
        var ahead = Post("ahead", new Vector3(0, 0, 1.5f));
        var right = Post("right", new Vector3(1.5f, 0, 0));
        Post("tooFar", new Vector3(-3f, 0, 0));
        var wide = new SceneObject("wide");
        wide.Transform.Position = new Vector3(-1.2f, 0, 0);
        wide.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1, 3);

        var hits = CommonHelper.RacastCircle(Vector3.Zero, Vector3.UnitZ, 180f, 1f, 4);

        Assert.Equal(new[] { wide, ahead, right }, hits);
        Assert.Equal(4, Sink.Texts(LogKind.Info).Count(l => l.StartsWith("===>> ", StringComparison.Ordinal)));
        Assert.Contains("===>> wide", Sink.Texts(LogKind.Info));
    }

    [Fact]
    public void RacastCircle_OnlyHitsTheDefaultLayer()
    {
        Post("water", new Vector3(0, 0, 1.5f), Layers.NameToLayer("Water"));

        Assert.Empty(CommonHelper.RacastCircle(Vector3.Zero, Vector3.UnitZ, 90f, 1f, 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void RacastCircle_BelowOneSegment_CastsOneRayAlongTheDirection(int segments)
    {
        var ahead = Post("ahead", new Vector3(0, 0, 1.5f));
        Post("side", new Vector3(1.5f, 0, 0));

        Assert.Equal(new[] { ahead }, CommonHelper.RacastCircle(Vector3.Zero, Vector3.UnitZ, 180f, 1f, segments));
    }

    [Fact]
    public void Raycast_WithATinyDirection_HitsNothing_Raycast2AimsAtTheTarget()
    {
        var target = Post("t", new Vector3(0, 0, 5));

        Assert.False(CommonHelper.Raycast(Vector3.Zero, new Vector3(0, 0, 0.000001f), 10f, out _, Physics.AllLayers));
        Assert.True(CommonHelper.Raycast(Vector3.Zero, new Vector3(0, 0, 0.5f), 10f, out var hit, Physics.AllLayers));
        Assert.Same(target, hit.SceneObject);
        Assert.True(CommonHelper.Raycast2(Vector3.Zero, new Vector3(0, 0, 9), 10f, out var hit2, Physics.AllLayers));
        Assert.Equal(4.7f, hit2.Distance, 3);
    }

    [Fact]
    public void SphereCastAndOverlap_GoThroughThePhysicsQueries()
    {
        var ignored = Post("ignored", new Vector3(0, 0, 3), Layers.IgnoreRaycast);

        Assert.True(CommonHelper.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(ignored, hit.SceneObject);
        Assert.Single(CommonHelper.OverlapSphere(new Vector3(0, 0, 2.5f), 0.5f, Physics.AllLayers));
        Assert.Empty(CommonHelper.OverlapSphere(new Vector3(0, 0, 2.5f), 0.5f, Layers.GetMask("Default")));
    }

    [Fact]
    public void Parabola_LaunchVelocityReachesTheTarget()
    {
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(6, 1, 8);
        const float gravity = -9.8f;

        var v = CommonHelper.GetParabolaInitVelocity(from, to, gravity, 2f, 0f);

        var apexTime = v.Y / -gravity;
        var fall = MathF.Sqrt(2f * 2f / -gravity);
        var total = apexTime + fall;
        var landing = from + new Vector3(v.X, 0, v.Z) * total;
        Assert.Equal(to.X, landing.X, 3);
        Assert.Equal(to.Z, landing.Z, 3);
        Assert.Equal(3f, v.Y * v.Y / (2f * -gravity), 3);
    }

    [Fact]
    public void Parabola_SamePointGivesAStraightUpLaunch()
    {
        var v = CommonHelper.GetParabolaInitVelocity(Vector3.Zero, Vector3.Zero, -10f, 5f, 0f);
        Assert.Equal(0f, v.X);
        Assert.Equal(0f, v.Z);
        Assert.Equal(10f, v.Y, 4);
    }

    [Fact]
    public void Parabola_NextPositionAndBezier()
    {
        Assert.Equal(new Vector3(1, 1.5f, 3), CommonHelper.GetParabolaNextPosition(Vector3.Zero, new Vector3(2, 4, 6), -2f, 0.5f));
        var start = Vector3.Zero;
        var end = new Vector3(4, 0, 0);
        Assert.Equal(start, CommonHelper.CalculateParabola(start, end, 0f, 0.5f));
        Assert.Equal(end, CommonHelper.CalculateParabola(start, end, 1f, 0.5f));
        Assert.Equal(new Vector3(2, 1, 0), CommonHelper.CalculateParabola(start, end, 0.5f, 0.5f));
    }

    [Fact]
    public void Getval_ReturnsTheVariableOnlyWhenOfTheType()
    {
        var tree = new Tree();
        Assert.Equal("v", CommonHelper.Getval<string>(tree, "name"));
        Assert.Null(CommonHelper.Getval<string>(tree, "number"));
        Assert.Null(CommonHelper.Getval<string>(tree, "missing"));
        Assert.Null(CommonHelper.Getval<string>(null, "name"));
    }

    private sealed class Tree : IBehaviorTree
    {
        public object? GetVariable(string name) => name switch { "name" => "v", "number" => 3, _ => null };
    }
}
