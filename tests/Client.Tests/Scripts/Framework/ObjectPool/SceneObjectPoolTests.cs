/*
 * Exercises the scene object pool with clones of one template named Coin: taking, returning,
 * pre-filling, clearing and destroying them. The constructor builds the template, the tests reach
 * the pool through its singleton, and Dispose destroys that singleton before the base fixture is
 * torn down. Where a destruction is expected, the test steps the loop once before it looks at the
 * destroyed flags.
 */
using System.Numerics;
using Client.Framework;
using Engine.Logging;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.ObjectPool;

public sealed class SceneObjectPoolTests : ClientFixture
{
    private readonly SceneObject _template;

    public SceneObjectPoolTests()
    {
        _template = new SceneObject("Coin");
        // A position off the origin tells a reset from a copied value: a returned clone must read
        // zero and a reissued one -100 on each axis, not 5.
        _template.Transform.Position = new Vector3(5, 0, 0);
    }

    private static SceneObjectPool Pool => SceneObjectPool.GetInstance();

    public override void Dispose()
    {
        SceneObjectPool.DestroyInstance();
        base.Dispose();
    }

    [Fact]
    public void A_returned_clone_is_idle_under_the_root_and_handed_out_again()
    {
        var clone = Pool.Instantiate(_template.Transform, true, null)!;
        Pool.Destroy(clone, false);

        Assert.Equal("SceneObjectPool", clone.Parent!.Name);
        Assert.Equal(Vector3.Zero, clone.LocalPosition);
        Assert.False(clone.SceneObject.ActiveInHierarchy);

        var again = Pool.Instantiate(_template.Transform, true, null)!;
        Assert.Same(clone, again);
        Assert.Equal(new Vector3(-100, -100, -100), again.Position);
        Assert.Equal(1, Pool.UsedCount);
        Assert.Equal("Coin", again.Name);
    }

    [Fact]
    public void An_expired_return_destroys_the_clone_and_leaves_the_queue()
    {
        var clone = Pool.Instantiate(_template.Transform, true, null)!;
        // With true as the second argument the clone is gone after one step instead of waiting
        // idle, so both counts fall to 0.
        Pool.Destroy(clone, true);
        Loop.Step();
        Assert.True(clone.SceneObject.IsDestroyed);
        Assert.Equal(0, Pool.UsedCount);
        Assert.Equal(0, Pool.IdleCount(_template.Transform));
    }

    [Fact]
    public void Destroying_a_plain_parent_returns_its_pooled_children_and_destroys_the_rest()
    {
        var holder = new SceneObject("Holder");
        var plain = new SceneObject("Plain");
        plain.Transform.SetParent(holder.Transform);
        var a = Pool.Instantiate(_template.Transform, true, holder.Transform)!;
        var b = Pool.Instantiate(_template.Transform, true, holder.Transform)!;

        // The holder did not come from the pool but has two clones and one plain child. The clones
        // have to leave it before its destruction takes the subtree along, hence two idle clones
        // while plain is destroyed.
        Pool.Destroy(holder.Transform, false);
        Loop.Step();

        Assert.True(holder.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.False(a.SceneObject.IsDestroyed);
        Assert.False(b.SceneObject.IsDestroyed);
        Assert.Equal(2, Pool.IdleCount(_template.Transform));
    }

    [Fact]
    public void CreatePool_clones_come_out_in_order_then_a_fresh_one()
    {
        Pool.CreatePool(_template.Transform, 3);
        var idle = Loop.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "SceneObjectPool").Transform;
        // Captured before the first Instantiate, because the child order under the root is the
        // expected hand-out order.
        var made = Enumerable.Range(0, 3).Select(i => idle.GetChild(i)).ToList();

        var got = Enumerable.Range(0, 4).Select(_ => Pool.Instantiate(_template.Transform, true, null)!).ToList();

        Assert.Equal(made, got.Take(3));
        Assert.DoesNotContain(got[3], made);
        Assert.Equal(4, Pool.UsedCount);
    }

    [Fact]
    public void An_inactive_idle_clone_is_refused_with_an_error()
    {
        // Switching the template off before the pool is filled is the one difference in set-up
        // from the next test, where the same Destroy call on an idle clone goes through.
        _template.SetActive(false);
        Pool.CreatePool(_template.Transform, 1);
        var idle = Loop.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "SceneObjectPool").Transform.GetChild(0);

        Pool.Destroy(idle, false);
        Loop.Step();

        Assert.Contains("error!!!", Log.Texts(LogKind.Error));
        Assert.False(idle.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_idle_clone_is_dropped_and_a_fresh_one_made()
    {
        Pool.CreatePool(_template.Transform, 1);
        var idle = Loop.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "SceneObjectPool").Transform.GetChild(0);
        Pool.Destroy(idle, false);
        Loop.Step();
        Assert.True(idle.SceneObject.IsDestroyed);

        // The single prepared clone is dead by now, so handing it out again would give the caller
        // a destroyed object.
        var fresh = Pool.Instantiate(_template.Transform, true, null)!;
        Assert.NotSame(idle, fresh);
    }

    [Fact]
    public void Clear_then_Instantiate_makes_a_new_root()
    {
        Pool.Instantiate(_template.Transform, true, null);
        Pool.Clear();
        Loop.Step();
        var fresh = Pool.Instantiate(_template.Transform, true, null)!;
        // Returning the clone puts it under the pool's root, which exposes a root that was
        // destroyed by Clear but still remembered.
        Pool.Destroy(fresh, false);
        Assert.False(fresh.Parent!.SceneObject.IsDestroyed);
    }
}
