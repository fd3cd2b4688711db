namespace Novaro.Engine.Assets.Cache;

/// <summary>Where the bytes of a bundle are read from.</summary>
internal enum BundleSource
{
    /// <summary>Not on the device: it must be downloaded first.</summary>
    Missing,
    Builtin,
    Cache,
    Delivery,
    Memory,
}
