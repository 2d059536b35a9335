using Client.Framework;

namespace Client.Tests.Scripts.Framework.GameStart;

/// <summary>Table classes of the test module: loaded only while a test switches their "IsPreload" on.</summary>
public abstract class ConfigBase<T>
{
}

public sealed class TwiceTable : ConfigBase<TwiceTable>
{
    private static bool IsPreload;

    internal static void Preload(bool on) => IsPreload = on;

    public static void AsyncLoadInstance(Action<bool> done)
    {
        done(true);
        done(true);
    }
}

public sealed class ThrowsAfterDoneTable : ConfigBase<ThrowsAfterDoneTable>
{
    private static bool IsPreload;

    internal static void Preload(bool on) => IsPreload = on;

    public static void AsyncLoadInstance(Action<bool> done)
    {
        done(true);
        throw new InvalidOperationException("late failure");
    }
}

public sealed class SlowTable : ConfigBase<SlowTable>
{
    private static bool IsPreload;
    internal static Action<bool>? Pending;

    internal static void Preload(bool on) => IsPreload = on;

    public static void AsyncLoadInstance(Action<bool> done) => Pending = done;
}

public sealed class InstanceTable : ConfigBase<InstanceTable>
{
    private static bool IsPreload;

    internal static void Preload(bool on) => IsPreload = on;

    public void AsyncLoadInstance(Action<bool> done) => done(true);
}

public sealed class NoLoaderTable : ConfigBase<NoLoaderTable>
{
    private static bool IsPreload;

    internal static void Preload(bool on) => IsPreload = on;
}

public abstract class AbstractTable : ConfigBase<AbstractTable>
{
    public static bool IsPreload = true;
}

public class MiddleTable : ConfigBase<MiddleTable>
{
    public static bool IsPreload = true;

    public static void AsyncLoadInstance(Action<bool> done) => done(true);
}

public sealed class IndirectTable : MiddleTable
{
}

public sealed class ConfigStateTests : ClientFixture
{
    private int _handOvers;

    public ConfigStateTests()
    {
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.Scene_ChangeLoginState, () => _handOvers++);
        SlowTable.Pending = null;
        HotUpdateAssemblyManager.GetInstance().UseLoadedModule(typeof(ConfigStateTests).Assembly);
    }

    public override void Dispose()
    {
        TwiceTable.Preload(false);
        ThrowsAfterDoneTable.Preload(false);
        SlowTable.Preload(false);
        InstanceTable.Preload(false);
        NoLoaderTable.Preload(false);
        base.Dispose();
    }

    [Fact]
    public void Only_the_gameplay_modules_loaded_for_the_hand_over_are_walked()
    {
        SlowTable.Preload(true);
        HotUpdateAssemblyManager.DestroyInstance();

        Assert.Empty(ConfigState.FindPreloadTables());
        HotUpdateAssemblyManager.GetInstance().UseLoadedModule(typeof(ConfigStateTests).Assembly);
        Assert.Contains("SlowTable", ConfigState.FindPreloadTables().Select(t => t.Name));
    }

    [Fact]
    public void Only_non_abstract_direct_children_of_the_base_with_preload_on_take_part()
    {
        SlowTable.Preload(true);
        var names = ConfigState.FindPreloadTables().Select(t => t.Name).ToList();

        Assert.Contains("SlowTable", names);
        Assert.Contains("MiddleTable", names);
        Assert.DoesNotContain("TwiceTable", names);
        Assert.DoesNotContain("AbstractTable", names);
        Assert.DoesNotContain("IndirectTable", names);
    }

    [Fact]
    public void Each_table_counts_once_so_the_hand_over_waits_for_the_slow_one()
    {
        TwiceTable.Preload(true);
        ThrowsAfterDoneTable.Preload(true);
        SlowTable.Preload(true);

        new ConfigState().CheckPreloadConfig();
        Loop.StepFrames(2);

        Assert.Equal(0, _handOvers);
        Assert.Contains(Log.Entries, e => e.Text.StartsWith("加载表格报错：ThrowsAfterDoneTable System.InvalidOperationException: late failure"));
        SlowTable.Pending!(false);
        Assert.Equal(1, _handOvers);
        SlowTable.Pending(true);
        Assert.Equal(1, _handOvers);
    }

    [Fact]
    public void An_instance_loader_and_a_missing_loader_are_logged_and_counted_as_failed()
    {
        InstanceTable.Preload(true);
        NoLoaderTable.Preload(true);

        new ConfigState().CheckPreloadConfig();
        Loop.StepFrames(2);

        Assert.Equal(1, _handOvers);
        Assert.Contains(Log.Entries, e => e.Text.StartsWith("加载表格报错：InstanceTable "));
        Assert.Contains(Log.Entries, e => e.Text == "NoLoaderTable未找到方法: AsyncLoadInstance");
    }
}
