/*
 * Checks the pool's round trip with a small element whose counters are raised by the get and
 * release callbacks, so a test can tell how often a callback ran as well as which instance came
 * back.
 */
using Client.Framework;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.ObjectPool;

public sealed class ObjectPoolTests : ClientFixture
{
    private sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    [Fact]
    public void Get_makes_a_new_element_when_empty_and_reuses_released_ones()
    {
        var pool = new ObjectPool<Item>(i => i.Gets++, i => i.Releases++);
        var a = pool.Get();
        Assert.Equal(1, a.Gets);
        pool.Release(a);
        Assert.Equal(1, pool.InactiveCount);
        Assert.Same(a, pool.Get());
        Assert.Equal(0, pool.InactiveCount);
    }

    [Fact]
    public void Releasing_an_idle_element_again_logs_and_changes_nothing()
    {
        var pool = new ObjectPool<Item>(null, i => i.Releases++);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);

        // Element a is no longer the latest one returned, since b followed it, so the repeat must
        // be noticed anywhere among the idle elements.
        pool.Release(a);

        Assert.Contains("Internal error. Trying to destroy object that is already released to pool.", Log.Texts(LogKind.Error));
        Assert.Equal(1, a.Releases);
        Assert.Equal(2, pool.InactiveCount);
    }
}
