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
    private static readonly Lock s_subscribers = new();
    private static AudioCallback? s_audioCallback;

    /// <summary>
    /// Subscribing and unsubscribing take one lock, so concurrent subscribers keep each other; raising reads the
    /// current list without it.
    /// </summary>
    public static event AudioCallback audioCallback
    {
        add
        {
            lock (s_subscribers)
                Volatile.Write(ref s_audioCallback, (AudioCallback?)Delegate.Combine(s_audioCallback, value));
        }
        remove
        {
            lock (s_subscribers)
                Volatile.Write(ref s_audioCallback, (AudioCallback?)Delegate.Remove(s_audioCallback, value));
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
