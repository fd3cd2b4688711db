using System.Collections.Concurrent;

namespace Novaro.Engine.AudioEvents;

/// <summary>A 128-bit GUID as the audio middleware writes it.</summary>
public readonly record struct AudioGuid(int Data1, int Data2, int Data3, int Data4)
{
    public static AudioGuid From(Guid guid)
    {
        var bytes = guid.ToByteArray();
        return new AudioGuid(BitConverter.ToInt32(bytes, 0), BitConverter.ToInt32(bytes, 4), BitConverter.ToInt32(bytes, 8), BitConverter.ToInt32(bytes, 12));
    }
}

/// <summary>The middleware's result codes (only those the game sees).</summary>
public enum AudioResult
{
    OK = 0,
    ErrInvalidHandle = 30,
    ErrInvalidParam = 31,
}

/// <summary>The kinds of event callback the middleware raises (passed through to the game unchanged).</summary>
[Flags]
public enum AudioEventCallbackType : uint
{
    None = 0,
    Created = 0x1,
    Destroyed = 0x2,
    Starting = 0x4,
    Started = 0x8,
    Restarted = 0x10,
    Stopped = 0x20,
    StartFailed = 0x40,
    SoundPlayed = 0x2000,
    SoundStopped = 0x4000,
}

/// <summary>An event callback registered with the middleware: the callback type, the event instance's handle and a
/// parameter handle; answers a result code.</summary>
public delegate AudioResult AudioEventCallback(AudioEventCallbackType type, IntPtr instance, IntPtr parameter);

/// <summary>An event description (the kind of sound event), named by its handle.</summary>
public readonly record struct AudioEventDescription(IntPtr Handle);

/// <summary>
/// The audio middleware, as a stand-in: event instances are handles made from an event's GUID and released again;
/// the handle can be tested for validity and asked for its description, whose GUID is answered. Callbacks are raised
/// from the middleware's own threads (<see cref="RaiseOnOwnThread"/>), as the real one does. Thread-safe.
/// </summary>
public static class AudioMiddleware
{
    private static readonly ConcurrentDictionary<IntPtr, IntPtr> s_instances = new();
    private static readonly ConcurrentDictionary<IntPtr, AudioGuid> s_descriptions = new();
    private static long s_nextHandle = 0x1000;

    /// <summary>Makes an event instance of the event <paramref name="guid"/>; answers its handle.</summary>
    public static IntPtr CreateInstance(AudioGuid guid)
    {
        var description = (IntPtr)Interlocked.Increment(ref s_nextHandle);
        s_descriptions[description] = guid;
        var instance = (IntPtr)Interlocked.Increment(ref s_nextHandle);
        s_instances[instance] = description;
        return instance;
    }

    public static void Release(IntPtr instance) => s_instances.TryRemove(instance, out _);

    /// <summary>Whether the handle names a live event instance.</summary>
    public static bool IsValid(IntPtr instance) => s_instances.ContainsKey(instance);

    public static AudioResult GetDescription(IntPtr instance, out AudioEventDescription description)
    {
        if (s_instances.TryGetValue(instance, out var handle))
        {
            description = new AudioEventDescription(handle);
            return AudioResult.OK;
        }
        description = default;
        return AudioResult.ErrInvalidHandle;
    }

    public static AudioResult GetId(AudioEventDescription description, out AudioGuid guid) =>
        s_descriptions.TryGetValue(description.Handle, out guid) ? AudioResult.OK : AudioResult.ErrInvalidHandle;

    /// <summary>Raises <paramref name="callback"/> on a thread of the middleware's own (not a pool or main thread);
    /// answers a task that ends with its result.</summary>
    public static Task<AudioResult> RaiseOnOwnThread(AudioEventCallback callback, AudioEventCallbackType type, IntPtr instance, IntPtr parameter = default)
    {
        var done = new TaskCompletionSource<AudioResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(callback(type, instance, parameter));
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        })
        { IsBackground = true, Name = "audio middleware" };
        thread.Start();
        return done.Task;
    }
}
