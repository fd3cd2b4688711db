// Minimal stand-ins for core types that are being written on another branch. Each one carries only the
// members the entity framework uses, under the final names; each is deleted when the real type is merged.
namespace Novaro;

public class ListComponent<T> : Object
{
    private bool is_dispose;

    public List<T> List { get; } = [];

    public static ListComponent<T> Create()
    {
        var list = ObjectPool.Instance.Fetch<ListComponent<T>>();
        list.is_dispose = false;
        return list;
    }

    public void Add(T t) => List.Add(t);

    public int Count => List.Count;

    public override void Dispose()
    {
        if (is_dispose)
            return;
        is_dispose = true;
        List.Clear();
        ObjectPool.Instance.Recycle(this);
    }
}
