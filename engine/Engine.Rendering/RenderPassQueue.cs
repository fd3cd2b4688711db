namespace Novaro.Engine.Rendering;

/// <summary>The passes enqueued for one camera render; run in ascending event, enqueue order within an event.</summary>
public sealed class RenderPassQueue
{
    internal readonly List<RenderPass> Passes = [];

    public int Count => Passes.Count;

    public void Enqueue(RenderPass pass) => Passes.Add(pass ?? throw new ArgumentNullException(nameof(pass)));
}
