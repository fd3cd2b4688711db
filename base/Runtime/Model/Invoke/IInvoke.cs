namespace Novaro;

/// <summary>What the registry reads of an invoke handler: the argument type it answers.</summary>
public interface IInvoke
{
    Type Type { get; }
}
