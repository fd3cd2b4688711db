/*
 * Runs a supplied delegate as an operation that queues itself on construction, so the delegate
 * starts at a later asset step.
 */
namespace Novaro.Engine.Assets;

/// <summary>A package's initialisation (<see cref="AssetPackage.InitializeAsync"/>).</summary>
public sealed class InitializationOperation : AssetOperation
{
    private readonly Func<Task> _work;

    internal InitializationOperation(Func<Task> work)
    {
        _work = work;
        Begin();
    }

    private protected override Task RunAsync() => _work();
}
