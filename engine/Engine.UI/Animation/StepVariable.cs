namespace Novaro.Engine.UI.Animation;

/// <summary>
/// A value a step animates from or to: either the fixed <see cref="value"/>, or, with <see cref="useCurrent"/>,
/// whatever the target holds when the step begins.
/// </summary>
public struct StepVariable<T>
{
    public T value;

    public bool useCurrent;

    public StepVariable(T value) => this.value = value;

    /// <summary>The value to use, given what the target holds now.</summary>
    public readonly T Resolve(T current) => useCurrent ? current : value;
}
