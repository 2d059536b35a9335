namespace Engine.Rendering;

/// <summary>Reusable command buffers. <see cref="Get(string)"/> hands out a cleared buffer; <see cref="Release"/> takes it back. Main thread only.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> Free = new();

    /// <summary>Buffers handed out and not yet returned.</summary>
    public static int CountActive { get; private set; }

    public static CommandBuffer Get(string name)
    {
        var cmd = Free.Count > 0 ? Free.Pop() : new CommandBuffer();
        cmd.name = name;
        CountActive++;
        return cmd;
    }

    public static CommandBuffer Get() => Get("");

    public static void Release(CommandBuffer? cmd)
    {
        if (cmd == null) return;
        cmd.Clear();
        Free.Push(cmd);
        CountActive--;
    }
}
