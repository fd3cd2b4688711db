using Novaro.Engine.Assets.Loading;

namespace Novaro.Engine.Assets;

/// <summary>A handle on a shared load of the package: it holds one of the load's references until released.</summary>
public abstract class ProviderHandle : HandleBase
{
    private protected ProviderHandle(AssetProvider provider) : base(provider)
    {
        Provider = provider;
        provider.AddReference();
    }

    internal AssetProvider Provider { get; }

    public override bool IsValid => !IsReleased && !Provider.IsUnloaded;

    private protected override void OnRelease() => Provider.RemoveReference();
}
