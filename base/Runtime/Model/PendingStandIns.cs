// Minimal stand-ins for core types that are being written on another branch. Each one carries only the
// members the entity framework uses, under the final names; each is deleted when the real type is merged.
namespace Novaro;

public class IdGenerater : IDisposable
{
    private long _next;

    public static IdGenerater Instance { get; } = new();

    public long GenerateId() => ++_next;

    public long GenerateInstanceId() => ++_next;

    public void Dispose()
    {
    }
}

public struct InstanceIdStruct(int process, uint value)
{
    public uint Time = 0;
    public int Process = process;
    public uint Value = value;

    public readonly long ToLong() => ((long)Time << 36) | ((long)Process << 18) | Value;
}

public class TimeInfo : IDisposable
{
    public long FrameTime;

    public static TimeInfo Instance { get; } = new();

    public long client_now => (long)(DateTime.Now - DateTime.UnixEpoch).TotalMilliseconds;

    public void Dispose()
    {
    }
}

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
