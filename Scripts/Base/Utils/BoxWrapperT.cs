namespace Corvane;

/// <summary>A box of one <typeparamref name="T"/>.</summary>
public sealed class BoxWrapperT<T> : BoxWrapper
{
    public T? value;

    public BoxWrapperT()
    {
        _realType = typeof(T);
        value = default;
    }

    public override void Reset() => value = default;

    public override BoxWrapper Clone() => BoxWrapperManager.Inst!.GetWrapper(value!);
}
