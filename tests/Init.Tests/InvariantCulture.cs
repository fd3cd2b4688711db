using System.Globalization;

namespace Novaro.Init.Tests;

/// <summary>Puts the invariant culture in force on this thread until disposed (texts formatted in the current culture).</summary>
internal sealed class InvariantCulture : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public InvariantCulture() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
