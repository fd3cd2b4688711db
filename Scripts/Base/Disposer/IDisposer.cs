namespace Corvane;

/// <summary>Something that is disposed once: <see cref="Dispose"/> answers true the first time only.</summary>
public interface IDisposer
{
    bool Disposed { get; }

    bool Dispose();
}
