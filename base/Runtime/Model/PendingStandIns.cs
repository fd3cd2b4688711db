// Minimal stand-ins for core types that are being written on another branch. Each one carries only the
// members the entity framework uses, under the final names; each is deleted when the real type is merged.
using System.ComponentModel;
using System.Globalization;

namespace Novaro;

public enum LogLevel
{
    Trace = 0,
    Debug = 1,
    Info = 2,
    Waring = 3,
    Error = 4,
}

public interface ILog
{
    void Trace(string message);
    void Warning(string message);
    void Info(string message);
    void Debug(string message);
    void Error(string message);
    void Trace(string format, params object[] args);
    void Warning(string format, params object[] args);
    void Info(string format, params object[] args);
    void Debug(string format, params object[] args);
    void Error(string format, params object[] args);
    void ErrorNoTrace(string format, params object[] args);
}

public static class Log
{
    public static LogLevel log_level = LogLevel.Debug;

    public static ILog? ILog { get; set; }

    public static Action<string, object[]?>? DebugCallback { get; set; }

    public static Action<string>? ErrorCallback { get; set; }

    public static void SetLog(ILog? log) => ILog = log;

    public static void Debug(string message)
    {
        if (log_level > LogLevel.Debug)
            return;
        DebugCallback?.Invoke(message, null);
        ILog?.Debug(message);
    }

    public static void Error(string message)
    {
        var text = string.Format(CultureInfo.CurrentCulture, "{0}\n{1}", message, Environment.StackTrace);
        ErrorCallback?.Invoke(text);
        ILog?.Error(text);
    }

    public static void Error(Exception exception)
    {
        var text = exception.ToString();
        ErrorCallback?.Invoke(text);
        ILog?.Error(text);
    }
}

public abstract class Object : IDisposable, ISupportInitialize
{
    public virtual void BeginInit()
    {
    }

    public virtual void EndInit()
    {
    }

    public virtual void Dispose()
    {
    }
}

public class ComponentQueue(string typeName) : Object
{
    public string TypeName { get; } = typeName;

    public Queue<Object> Queue { get; } = new();

    public int Count => Queue.Count;

    public void Enqueue(Object o) => Queue.Enqueue(o);

    public Object Dequeue() => Queue.Dequeue();

    public override void Dispose()
    {
        while (Queue.Count > 0)
            Queue.Dequeue().Dispose();
    }
}

public class ObjectPool : Object
{
    private static ObjectPool? s_instance;
    private readonly Dictionary<Type, ComponentQueue> dictionary = [];

    public static ObjectPool Instance => s_instance ??= new ObjectPool();

    public Object Fetch(Type type, bool non_public = false)
    {
        if (dictionary.TryGetValue(type, out var q) && q.Count > 0)
            return q.Dequeue();
        return (Object)Activator.CreateInstance(type, non_public)!;
    }

    public T? Fetch<T>(bool non_public = false) where T : class => Fetch(typeof(T), non_public) as T;

    public void Recycle(Object o)
    {
        var type = o.GetType();
        if (!dictionary.TryGetValue(type, out var q))
            dictionary.Add(type, q = new ComponentQueue(type.Name));
        q.Enqueue(o);
    }

    public void Clear()
    {
        foreach (var q in dictionary.Values)
            q.Dispose();
        dictionary.Clear();
    }

    public override void Dispose()
    {
        Clear();
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }
}

public sealed class Pool<T> where T : class, new()
{
    private readonly Queue<T> pool = new();

    public T Fetch() => pool.Count > 0 ? pool.Dequeue() : new T();

    public void Recycle(T t) => pool.Enqueue(t);

    public void Clear() => pool.Clear();
}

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
        var list = ObjectPool.Instance.Fetch<ListComponent<T>>()!;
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
