namespace Novaro.Engine.Assets;

/// <summary>
/// How a package starts: one subclass per <see cref="PlayMode"/>. Every mode needs
/// <see cref="ManifestPublicKey"/>: no manifest, built in or downloaded, is used before its signature
/// verifies with that key.
/// </summary>
public abstract class InitializeParameters
{
    /// <summary>The Ed25519 public key (32 bytes) that package manifests are signed for.</summary>
    public byte[]? ManifestPublicKey { get; set; }

    /// <summary>The folder of the built-in package folders; null: "BuiltinPackages" in the built-in resources.</summary>
    public string? BuiltinRoot { get; set; }

    public abstract PlayMode Mode { get; }
}

/// <summary>Built-in files only.</summary>
public sealed class OfflineParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Offline;

    /// <summary>Opens scrambled built-in bundles; null when none are scrambled.</summary>
    public IDecryptionServices? DecryptionServices { get; set; }
}

/// <summary>Remote content cached on the device, over the built-in files.</summary>
public sealed class HostParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Host;

    public IDecryptionServices? DecryptionServices { get; set; }

    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IDeliveryQueryServices? DeliveryQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }

    /// <summary>The cache folder of all packages; null: "AssetCache" in the engine's data folder.</summary>
    public string? CacheRoot { get; set; }
}

/// <summary>Remote content held in memory; nothing is written to the device.</summary>
public sealed class WebParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Web;

    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }
}

/// <summary>The editor's simulated package. Kept so callers can name the mode; initialising with it fails.</summary>
public sealed class EditorSimulationParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.EditorSimulation;
}
