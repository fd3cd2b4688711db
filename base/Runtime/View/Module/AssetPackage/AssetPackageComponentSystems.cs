/*
 * Ties the entity lifecycle to the asset service: waking hands it the settings, and destroying
 * makes it drop its pool root.
 */
namespace Novaro;

public sealed class AssetPackageComponentAwakeSystem : AwakeSystem<AssetPackageComponent, AssetPackageComponentConfig>
{
    protected override void Awake(AssetPackageComponent self, AssetPackageComponentConfig config) => self.Awake(config);
}

public sealed class AssetPackageComponentDestroySystem : DestroySystem<AssetPackageComponent>
{
    protected override void Destroy(AssetPackageComponent self) => self.Destroy();
}
