using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// Reusable command buffers, pooled per frame loop (the current one; code that runs with no loop shares one pool
/// of its own). <see cref="Get(string)"/> hands out a cleared buffer; <see cref="Release"/> takes it back. Main
/// thread only.
/// </summary>
public static class CommandBufferPool
{
    private sealed class Pool
    {
        public readonly Stack<CommandBuffer> Free = new();
        public int Active;
    }

    private static readonly LoopLocal<Pool> Pools = new(static _ => new Pool());
    private static readonly Pool WithoutLoop = new();

    private static Pool Current => EngineLoop.Current is { } loop ? Pools.For(loop) : WithoutLoop;

    /// <summary>Buffers handed out and not yet returned.</summary>
    public static int CountActive => Current.Active;

    public static CommandBuffer Get(string name)
    {
        var pool = Current;
        var cmd = pool.Free.Count > 0 ? pool.Free.Pop() : new CommandBuffer();
        cmd.name = name;
        pool.Active++;
        return cmd;
    }

    public static CommandBuffer Get() => Get("");

    public static void Release(CommandBuffer? cmd)
    {
        if (cmd == null) return;
        cmd.Clear();
        var pool = Current;
        pool.Free.Push(cmd);
        pool.Active--;
    }
}
