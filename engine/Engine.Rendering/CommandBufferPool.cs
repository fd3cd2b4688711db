namespace Novaro.Engine.Rendering;

/// <summary>Reusable command buffers. Main thread only.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> s_free = new();

    /// <summary>An empty buffer named <paramref name="name"/>.</summary>
    public static CommandBuffer Get(string name = "")
    {
        var buffer = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        buffer.Name = name;
        return buffer;
    }

    /// <summary>Empties the buffer and keeps it for the next <see cref="Get"/>.</summary>
    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        if (!s_free.Contains(buffer))
            s_free.Push(buffer);
    }
}
