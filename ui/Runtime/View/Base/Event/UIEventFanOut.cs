using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// The steps shared by the two UI event fan-outs: the chosen UIs' ids, the test that an entry is still the UI
/// that was chosen, and the batches of at most <see cref="BATCH"/> started reactions. Main thread only.
/// </summary>
internal static class UIEventFanOut
{
    /// <summary>At most this many reactions are started before the fan-out waits for them.</summary>
    public const int BATCH = 50;

    /// <summary>Saves the id of every chosen entry (0 for a missing one), at the same positions.</summary>
    public static void SaveIds<T>(ListComponent<T> list, ListComponent<long> ids) where T : Entity
    {
        foreach (var entry in list.List)
            ids.Add(entry?.InstanceId ?? 0);
    }

    /// <summary>
    /// The container of entry <paramref name="i"/>, or null when the entry is missing, disposed, or no longer the
    /// entity that was chosen (waits of earlier batches let it end, and the pool may have handed the object on),
    /// or has no container.
    /// </summary>
    public static UIBase? Container<T>(ListComponent<T> list, ListComponent<long> ids, int i) where T : Entity
    {
        var ui = list[i];
        if (ui is null || ui.IsDisposed || ui.InstanceId != ids[i])
            return null;
        return ui.GetParent<UIBase>();
    }

    /// <summary>Adds a started reaction; once the batch is full, waits for all of it (ending at its first failure) and empties it.</summary>
    public static async ValueTask Add(ListComponent<Task> tasks, Task reaction)
    {
        tasks.Add(reaction);
        if (tasks.Count < BATCH)
            return;
        await FrameTasks.WhenAll(tasks.List);
        tasks.Clear();
    }

    /// <summary>Waits for the last, partial batch; nothing when it is empty.</summary>
    public static Task Rest(ListComponent<Task> tasks) => tasks.Count > 0 ? FrameTasks.WhenAll(tasks.List) : Task.CompletedTask;
}
