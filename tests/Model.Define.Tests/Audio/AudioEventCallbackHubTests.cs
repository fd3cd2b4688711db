/*
 * Checks how the audio callback hub turns a raw middleware callback into its static audioCallback
 * event. The tests call EventCallback directly or on the middleware's own thread, with instance
 * handles from AudioMiddleware, and watch what subscribers receive. The event is shared by the
 * tests, so each one that subscribes removes its handlers in a finally block.
 */
using System.Collections.Concurrent;
using Novaro.Engine.AudioEvents;

namespace Model.Define.Tests.Audio;

public sealed class AudioEventCallbackHubTests
{
    private static readonly AudioGuid s_event = AudioGuid.From(Guid.Parse("0b1c2d3e-4f50-6172-8394-a5b6c7d8e9f0"));

    [Fact]
    public async Task A_callback_for_a_live_instance_raises_the_event_guid_and_type_on_the_middleware_thread()
    {
        // The handler runs on another thread than the assertions, so it records into a concurrent
        // queue instead of a plain list.
        var seen = new ConcurrentQueue<(AudioGuid Guid, AudioEventCallbackType Type, int Thread, string? Name)>();
        AudioCallback handler = (guid, type) => seen.Enqueue((guid, type, Environment.CurrentManagedThreadId, Thread.CurrentThread.Name));
        AudioEventCallbackHub.audioCallback += handler;
        try
        {
            var instance = AudioMiddleware.CreateInstance(s_event);

            var result = await AudioMiddleware.RaiseOnOwnThread(AudioEventCallbackHub.EventCallback, AudioEventCallbackType.Stopped, instance);

            Assert.Equal(AudioResult.OK, result);
            var raised = Assert.Single(seen);
            Assert.Equal((s_event, AudioEventCallbackType.Stopped), (raised.Guid, raised.Type));
            Assert.Equal("audio middleware", raised.Name); // raised where the middleware called, no thread switch
            Assert.NotEqual(Environment.CurrentManagedThreadId, raised.Thread);
        }
        finally
        {
            AudioEventCallbackHub.audioCallback -= handler;
        }
    }

    [Fact]
    public void A_released_or_unknown_instance_answers_ok_and_raises_nothing()
    {
        var raised = 0;
        AudioCallback handler = (_, _) => raised++;
        AudioEventCallbackHub.audioCallback += handler;
        try
        {
            var instance = AudioMiddleware.CreateInstance(s_event);
            AudioMiddleware.Release(instance);

            Assert.Equal(AudioResult.OK, AudioEventCallbackHub.EventCallback(AudioEventCallbackType.Started, instance, IntPtr.Zero));
            // An arbitrary number instead of a created handle. Like the released one, it must
            // answer OK and leave the counter at 0.
            Assert.Equal(AudioResult.OK, AudioEventCallbackHub.EventCallback(AudioEventCallbackType.Started, (IntPtr)12345, IntPtr.Zero));
            Assert.Equal(0, raised);
        }
        finally
        {
            AudioEventCallbackHub.audioCallback -= handler;
        }
    }

    [Fact]
    public void Without_subscribers_a_callback_still_answers_ok()
    {
        Assert.Equal(AudioResult.OK, AudioEventCallbackHub.EventCallback(AudioEventCallbackType.Created, AudioMiddleware.CreateInstance(s_event), IntPtr.Zero));
    }

    [Fact]
    public void Eight_threads_subscribing_and_unsubscribing_at_once_keep_every_handler()
    {
        var counts = new int[8];
        // Each handler counts in its own slot, so a lost subscription would show as 0 and a
        // doubled one as 2.
        var handlers = Enumerable.Range(0, 8).Select(i => (AudioCallback)((_, _) => Interlocked.Increment(ref counts[i]))).ToArray();
        var noise = Enumerable.Range(0, 8).Select(_ => (AudioCallback)((_, _) => { })).ToArray();
        using var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            // No thread enters the loop before all eight have arrived, which makes the adds and
            // removes overlap.
            start.SignalAndWait();
            for (var n = 0; n < 2000; n++)
            {
                AudioEventCallbackHub.audioCallback += noise[i];
                AudioEventCallbackHub.audioCallback -= noise[i];
            }
            // Added while other threads may still be churning: a subscribe that overwrote a
            // concurrent change would lose this handler or another thread's.
            AudioEventCallbackHub.audioCallback += handlers[i];
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        try
        {
            // Raised once, after every thread has been joined, so each counter must be exactly 1.
            AudioEventCallbackHub.EventCallback(AudioEventCallbackType.Started, AudioMiddleware.CreateInstance(s_event), IntPtr.Zero);
            Assert.All(counts, c => Assert.Equal(1, c));
        }
        finally
        {
            foreach (var h in handlers)
                AudioEventCallbackHub.audioCallback -= h;
        }
    }
}
