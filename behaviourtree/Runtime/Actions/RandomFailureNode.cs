namespace Novaro;

/// <summary>
/// Answers Failure when a draw in [0, 1] lies above <see cref="chanceOfFailure"/>, else Success. Stored trees
/// rely on this comparison as it stands: the field is effectively the chance of success (1 always succeeds,
/// 0 fails unless the draw is exactly 0).
/// </summary>
public sealed class RandomFailureNode : ActionNode
{
    public float chanceOfFailure = 0.5f;

    protected override ValueTask<State> _OnNext() =>
        new(NodeRandom.Value() > chanceOfFailure ? State.Failure : State.Success);
}
