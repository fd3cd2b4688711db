using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Tasks;

/// <summary>
/// The cancellation token of an owner's life (a scene object, a component, an entity): it is cancelled when
/// the owner is destroyed or disposed. Tie async work to its owner by passing the owner's token to every
/// wait, <c>FrameTasks.Delay(500, cancellation: owner.Lifetime)</c>, or <c>task.WaitAsync(owner.Lifetime)</c>
/// for other tasks: the await then ends with an <see cref="OperationCanceledException"/> instead of
/// resuming on an owner that is gone.
/// </summary>
/// <remarks>
/// <para>Owners keep one of these as a mutable field. The source behind the token is made on first use, so an
/// owner whose token nobody asks for costs nothing more. An owner that is gone answers a token that is
/// already cancelled; a pooled owner that lives again gets a fresh token.</para>
/// <para>The token is cancelled once the whole destruction that ended the owner has finished (see
/// <see cref="Batch"/>): work resumed by the cancellation finds every destroyed object already dead and
/// every tree consistent. A cancellation callback that throws is reported to the console. Main thread.</para>
/// </remarks>
public struct LifetimeSource
{
    private static readonly CancellationToken s_ended = new(canceled: true);

    /// <summary>The running thread's batches; one thread-local read per batch, the scope keeps it from there.</summary>
    [ThreadStatic]
    private static BatchState? t_batch;

    private CancellationTokenSource? _source;

    /// <summary>The token of a life that has not ended yet: made on first use.</summary>
    public CancellationToken Token => (_source ??= new CancellationTokenSource()).Token;

    /// <summary>A token that is already cancelled: what owners that are gone answer.</summary>
    public static CancellationToken Ended => s_ended;

    /// <summary>Ends this life: its token is cancelled now, or at the end of the running <see cref="Batch"/>.
    /// The next <see cref="Token"/> starts a new life.</summary>
    public void End()
    {
        var source = _source;
        if (source is null)
            return;
        _source = null;
        if (t_batch is { Depth: > 0 } batch)
            (batch.Ending ??= []).Add(source);
        else
            Cancel(source);
    }

    /// <summary>
    /// Holds back the cancellations of lives ended until the answer is disposed (batches nest; the outermost
    /// one cancels). A destruction that runs callbacks of many owners wraps itself in one.
    /// </summary>
    public static BatchScope Batch()
    {
        var batch = t_batch ??= new BatchState();
        batch.Depth++;
        return new BatchScope(batch);
    }

    private static void Cancel(CancellationTokenSource source)
    {
        try
        {
            source.Cancel();
        }
        catch (AggregateException failures)
        {
            foreach (var failure in failures.InnerExceptions)
                EngineConsole.Exception(failure);
        }
        finally
        {
            source.Dispose();
        }
    }

    private static void EndBatch(BatchState batch)
    {
        if (--batch.Depth > 0)
            return;
        // Work resumed here may run destructions of its own; their lives gather in a fresh list.
        while (batch.Ending is { Count: > 0 } ending)
        {
            batch.Ending = null;
            foreach (var source in ending)
                Cancel(source);
        }
    }

    /// <summary>How deep the running thread is in batches, and the lives they hold back.</summary>
    internal sealed class BatchState
    {
        public int Depth;
        public List<CancellationTokenSource>? Ending;
    }

    /// <summary>Closes a <see cref="Batch"/>; a default scope closes nothing.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly BatchState? _batch;

        internal BatchScope(BatchState batch) => _batch = batch;

        public void Dispose()
        {
            if (_batch is not null)
                EndBatch(_batch);
        }
    }
}
