namespace Novaro.Engine.UI;

/// <summary>Reusable lists for walks that may nest (layout passes, event dispatch), so they allocate nothing once warm.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> s_free = new();

    public static List<T> Get() => s_free.Count > 0 ? s_free.Pop() : [];

    public static void Release(List<T> list)
    {
        list.Clear();
        s_free.Push(list);
    }
}
