using Novaro.Engine.AudioEvents;

namespace Model.Define;

/// <summary>Receives a sound event's GUID and the callback type.</summary>
public delegate void AudioCallback(AudioGuid guid, AudioEventCallbackType type);

/// <summary>
/// The event callback the logic modules register with the audio middleware for their sound events: each callback
/// becomes <see cref="audioCallback"/> with the event's GUID and the callback type, raised on the middleware's
/// thread (the hub switches no threads). It always answers OK.
/// </summary>
public static class AudioEventCallbackHub
{
    private static AudioCallback? s_audioCallback;

    /// <summary>Subscribing and unsubscribing are atomic (compare-and-swap), so concurrent subscribers keep each other.</summary>
    public static event AudioCallback audioCallback
    {
        add
        {
            AudioCallback? seen, next;
            do
            {
                seen = Volatile.Read(ref s_audioCallback);
                next = (AudioCallback?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref s_audioCallback, next, seen) != seen);
        }
        remove
        {
            AudioCallback? seen, next;
            do
            {
                seen = Volatile.Read(ref s_audioCallback);
                next = (AudioCallback?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref s_audioCallback, next, seen) != seen);
        }
    }

    /// <summary>The middleware's event callback. Any step that fails answers OK without raising anything.</summary>
    public static AudioResult EventCallback(AudioEventCallbackType type, IntPtr instancePtr, IntPtr parameterPtr)
    {
        if (!AudioMiddleware.IsValid(instancePtr))
            return AudioResult.OK;
        if (AudioMiddleware.GetDescription(instancePtr, out var description) != AudioResult.OK)
            return AudioResult.OK;
        if (AudioMiddleware.GetId(description, out var guid) != AudioResult.OK)
            return AudioResult.OK;
        Volatile.Read(ref s_audioCallback)?.Invoke(guid, type);
        return AudioResult.OK;
    }
}
