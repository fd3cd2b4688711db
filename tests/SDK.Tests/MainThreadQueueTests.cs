using System.Collections.Concurrent;
using Novaro.Engine.Android;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.SDK.Tests;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public MainThreadQueueTests()
    {
        JavaBridge.Reset();
        SDKHelper.Reset();
        SDKMainThreadInvoke.Clear();
    }

    public void Dispose()
    {
        _host.Dispose();
        SDKHelper.Reset();
        SDKMainThreadInvoke.Clear();
        JavaBridge.Reset();
    }

    [Fact]
    public async Task Actions_from_eight_threads_at_once_all_run_on_the_main_thread_in_order_per_thread()
    {
        SDKHelper.Init(null);
        const int perThread = 500;
        var ran = new ConcurrentQueue<(int Thread, int Index, int RanOn)>();
        using var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                var index = i;
                SDKMainThreadInvoke.Switch2MainThread(() => ran.Enqueue((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        await _host.RunUntil(() => ran.Count == 8 * perThread, 5);

        Assert.All(ran, r => Assert.Equal(_host.Context.MainThreadId, r.RanOn));
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => r.Index));
    }

    [Fact]
    public void Actions_queued_before_the_helper_was_used_run_in_the_first_frame_after()
    {
        var runs = 0;
        SDKMainThreadInvoke.Switch2MainThread(() => runs++);
        _host.Step(3);
        Assert.Equal(0, runs);

        SDKHelper.Init(null);
        _host.Step();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Actions_queued_while_draining_run_in_the_same_drain()
    {
        SDKHelper.Init(null);
        var order = new List<string>();
        SDKMainThreadInvoke.Switch2MainThread(() =>
        {
            order.Add("first");
            SDKMainThreadInvoke.Switch2MainThread(() => order.Add("queued by first"));
        });
        _host.Step();
        Assert.Equal(["first", "queued by first"], order);
    }

    [Fact]
    public void A_failing_action_ends_the_drain_and_the_rest_run_next_frame()
    {
        SDKHelper.Init(null);
        using var console = EngineConsole.Capture();
        var order = new List<int>();
        SDKMainThreadInvoke.Switch2MainThread(() => order.Add(1));
        SDKMainThreadInvoke.Switch2MainThread(() => throw new InvalidOperationException("boom"));
        SDKMainThreadInvoke.Switch2MainThread(() => order.Add(3));

        _host.Step();
        Assert.Equal([1], order);
        Assert.Contains(console.Entries, e => e.Kind == ConsoleEntryKind.Exception && e.Message.Contains("boom", StringComparison.Ordinal));

        _host.Step();
        Assert.Equal([1, 3], order);
    }

    [Fact]
    public void The_adaptor_registers_with_the_activity_and_asks_it_to_restart()
    {
        SDKHelper.Restart();

        var calls = JavaBridge.Calls;
        Assert.Equal(("SetProxy", JavaBridge.ActivityClass), (calls[0].Method, calls[0].ClassName));
        var proxy = Assert.IsType<AndroidSDKAdaptor>(calls[0].Args[0]);
        Assert.Equal(AndroidSDKAdaptor.DefaultInterface, proxy.InterfaceName);
        Assert.Equal("Restart", calls[1].Method);
        Assert.Same(JavaBridge.CurrentActivity, calls[1].Target);
        Assert.Equal(2, calls.Count);
        Assert.Contains(_host.Context.Scenes.Roots, r => r.KeepAcrossSceneLoads && r.GetComponent<SDKMainThreadInvoke>() is not null);
    }
}
