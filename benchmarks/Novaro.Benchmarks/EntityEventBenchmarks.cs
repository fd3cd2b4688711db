using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

public readonly struct BenchEvent(int value)
{
    public readonly int value = value;
}

public readonly struct BenchAsk(int value)
{
    public readonly int value = value;
}

public static class BenchSink
{
    public static int total;
}

/// <summary>One of ten identical handlers; the registry files each class, so each needs its own.</summary>
public abstract class BenchHandlerBase : AEvent<BenchEvent>
{
    protected override Task Run(BenchEvent a)
    {
        BenchSink.total += a.value;
        return Task.CompletedTask;
    }
}

public sealed class BenchHandler0 : BenchHandlerBase
{
}

public sealed class BenchHandler1 : BenchHandlerBase
{
}

public sealed class BenchHandler2 : BenchHandlerBase
{
}

public sealed class BenchHandler3 : BenchHandlerBase
{
}

public sealed class BenchHandler4 : BenchHandlerBase
{
}

public sealed class BenchHandler5 : BenchHandlerBase
{
}

public sealed class BenchHandler6 : BenchHandlerBase
{
}

public sealed class BenchHandler7 : BenchHandlerBase
{
}

public sealed class BenchHandler8 : BenchHandlerBase
{
}

public sealed class BenchHandler9 : BenchHandlerBase
{
}

[Invoke(1)]
public sealed class BenchAskHandler : AInvokeHandler<BenchAsk, int>
{
    public override int Handle(BenchAsk args) => args.value + 1;
}

/// <summary>Publishing to ten synchronously completing handlers against ten direct calls; invoking against a delegate.</summary>
[MemoryDiagnoser]
public class EntityEventBenchmarks
{
    private readonly Action<BenchEvent>[] _direct = new Action<BenchEvent>[10];
    private readonly Func<BenchAsk, int> _delegate = a => a.value + 1;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        var handlers = typeof(EntityEventBenchmarks).Assembly.GetTypes()
            .Where(t => (!t.IsAbstract && t.Name.StartsWith("BenchHandler", StringComparison.Ordinal)) || t == typeof(BenchAskHandler))
            .OrderBy(t => t.MetadataToken)
            .ToArray();
        if (handlers.Length != 11)
            throw new InvalidOperationException($"expected ten event handlers and one invoke handler, found {handlers.Length}");
        Game.EventSystem.Add(new CodeModule("Bench", handlers));
        for (var i = 0; i < _direct.Length; i++)
            _direct[i] = a => BenchSink.total += a.value;
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    public void TenDirectCalls()
    {
        var e = new BenchEvent(1);
        foreach (var call in _direct)
            call(e);
    }

    [Benchmark]
    public Task PublishToTenHandlers() => Game.EventSystem.Publish(new BenchEvent(1));

    [Benchmark]
    public int DirectDelegate() => _delegate(new BenchAsk(1));

    [Benchmark]
    public int Invoke() => Game.EventSystem.Invoke<BenchAsk, int>(1, new BenchAsk(1));
}
