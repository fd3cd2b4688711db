using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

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

/// <summary>
/// Publishing to ten synchronously completing handlers against calling the same ten handlers' work
/// directly: a virtual call on each of ten objects of ten classes, whose answered task is tested, as a
/// publish must; invoking a handler
/// against calling a delegate. Every operation is looped, so neither side sits at the empty-method floor.
/// </summary>
public class EntityEventBenchmarks
{
    private const int Loops = 100;

    private readonly BenchDirectHandler[] _direct = BenchDirectHandler.MakeTen();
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
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Publish to 10")]
    public int TenDirectCalls()
    {
        var pending = 0;
        for (var n = 0; n < Loops; n++)
        {
            var e = new BenchEvent(1);
            foreach (var handler in _direct)
            {
                if (!handler.Run(e).IsCompleted)
                    pending++;
            }
        }
        return pending + BenchSink.total;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Publish to 10")]
    [Goal(3, NoAllocation = true)]
    public int PublishToTenHandlers()
    {
        var events = Game.EventSystem;
        var pending = 0;
        for (var n = 0; n < Loops; n++)
        {
            if (!events.Publish(new BenchEvent(1)).IsCompleted)
                pending++;
        }
        return pending + BenchSink.total;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Invoke")]
    public int DirectDelegate()
    {
        var sum = 0;
        for (var n = 0; n < Loops; n++)
            sum += _delegate(new BenchAsk(n));
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Invoke")]
    public int Invoke()
    {
        var events = Game.EventSystem;
        var sum = 0;
        for (var n = 0; n < Loops; n++)
            sum += events.Invoke<BenchAsk, int>(1, new BenchAsk(n));
        return sum;
    }
}

/// <summary>
/// The reference's stand-in for a handler: the same work as <see cref="BenchHandlerBase"/>, called
/// directly through its base, on ten objects of ten classes as the registry holds them.
/// </summary>
public abstract class BenchDirectHandler
{
    public static BenchDirectHandler[] MakeTen() =>
    [
        new Direct0(), new Direct1(), new Direct2(), new Direct3(), new Direct4(),
        new Direct5(), new Direct6(), new Direct7(), new Direct8(), new Direct9(),
    ];

    public virtual Task Run(BenchEvent a)
    {
        BenchSink.total += a.value;
        return Task.CompletedTask;
    }

    private sealed class Direct0 : BenchDirectHandler;

    private sealed class Direct1 : BenchDirectHandler;

    private sealed class Direct2 : BenchDirectHandler;

    private sealed class Direct3 : BenchDirectHandler;

    private sealed class Direct4 : BenchDirectHandler;

    private sealed class Direct5 : BenchDirectHandler;

    private sealed class Direct6 : BenchDirectHandler;

    private sealed class Direct7 : BenchDirectHandler;

    private sealed class Direct8 : BenchDirectHandler;

    private sealed class Direct9 : BenchDirectHandler;
}
