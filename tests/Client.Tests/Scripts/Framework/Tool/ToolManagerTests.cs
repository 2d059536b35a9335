using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Physics;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Tool;

public class ToolManagerTests : ClientTestBase
{
    [Fact]
    public void GetInstance_makes_the_ToolManager_object_once_and_again_after_it_is_destroyed()
    {
        var first = ToolManager.GetInstance();
        Assert.Equal("ToolManager", first.Name);
        Assert.Same(first, ToolManager.GetInstance());

        SceneObject.DestroyNow(first.SceneObject);
        var second = ToolManager.GetInstance();

        Assert.NotSame(first, second);
        Assert.True(Component.IsAlive(second));
    }

    [Fact]
    public void A_ToolManager_made_elsewhere_takes_only_an_empty_slot()
    {
        var placed = new SceneObject("tools").AddComponent<ToolManager>();
        var extra = new SceneObject("more tools").AddComponent<ToolManager>();

        Assert.Same(placed, ToolManager.instance);
        Assert.Same(placed, ToolManager.GetInstance());
        Assert.NotSame(extra, ToolManager.instance);
    }

    [Fact]
    public void SetLayerRecursive_reaches_inactive_objects_too()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform, false);
        child.SetActive(false);

        ToolManager.GetInstance().SetLayerRecursive(root, 5);

        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(5, o.Layer));
    }

    [Theory]
    [InlineData("root", "root")]
    [InlineData("b", "a/b")]
    [InlineData("c", "c")]
    [InlineData("dup", "a/dup")]
    [InlineData("hidden", "c/hidden")]
    [InlineData("B", null)]
    [InlineData("a/b", null)]
    public void GetChildByName_searches_the_parent_first_then_depth_first(string name, string? path)
    {
        var root = new SceneObject("root");
        SceneObject Child(string n, SceneObject parent)
        {
            var o = new SceneObject(n);
            o.Transform.SetParent(parent.Transform, false);
            return o;
        }
        var a = Child("a", root);
        Child("b", a);
        Child("dup", a);
        var c = Child("c", root);
        Child("dup", root);
        Child("hidden", c).SetActive(false);

        var found = ToolManager.GetInstance().GetChildByName(root.Transform, name);

        var expected = path == null ? null : path == "root" ? root.Transform : root.Transform.Find(path);
        if (path == "c/hidden") expected = c.Transform.GetChild(0);
        Assert.Same(expected, found);
    }

    [Fact]
    public void GetChildByName_of_no_parent_is_null()
    {
        Assert.Null(ToolManager.GetInstance().GetChildByName(null, "x"));
    }

    [Fact]
    public void A_ray_that_hits_nothing_gives_the_empty_hit()
    {
        var hit = ToolManager.GetInstance().RayCast(Vector3.Zero, Vector3.UnitZ, 100f, ~0);

        Assert.Equal(0f, hit.Distance);
        Assert.Equal(Vector3.Zero, hit.Point);
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Casts_pass_through_to_the_physics_queries()
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10.5f);
        var box = wall.AddComponent<BoxCollider>();
        var other = new SceneObject("other layer") { Layer = 1 };
        other.Transform.Position = new Vector3(0, 0, 14.5f);
        var far = other.AddComponent<BoxCollider>();
        var tools = ToolManager.GetInstance();

        var hit = tools.RayCast(Vector3.Zero, Vector3.UnitZ, 20f, 1);
        var miss = tools.RayCast(Vector3.Zero, Vector3.UnitZ, 5f, 1);
        var all = tools.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 20f, 3);
        var onlyDefault = tools.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 20f, 1);

        Assert.Same(box, hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);
        Assert.Equal(default, miss);
        Assert.Equal(new Collider[] { box, far }, all.Select(h => h.Collider));
        Assert.Equal(new Collider[] { box }, onlyDefault.Select(h => h.Collider));
    }

    [Theory]
    [InlineData("", new byte[0])]
    [InlineData("ab", new byte[] { 0x61, 0x62 })]
    [InlineData("确定", new byte[] { 0xE7, 0xA1, 0xAE, 0xE5, 0xAE, 0x9A })]
    public void UTF8GetBytes_encodes_as_UTF_8(string text, byte[] bytes)
    {
        Assert.Equal(bytes, ToolManager.GetInstance().UTF8GetBytes(text));
    }
}
