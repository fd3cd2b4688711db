/*
 * Fills the delivery-query slot of the host play mode's parameters with a constant "no".
 */
using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>No file is delivered by the platform.</summary>
public sealed class DefaultDeliveryQueryServices : IDeliveryQueryServices
{
    public bool Query(string packageName, string fileName) => false;

    /// <summary>
    /// Throws for any input, so callers must heed the false from Query first.
    /// </summary>
    public string GetFilePath(string packageName, string fileName) =>
        throw new NotImplementedException("no files are delivered by the platform");
}
