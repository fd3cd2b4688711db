using Novaro.Engine.Assets.Loading;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Assets;

/// <summary>
/// A handle on a loaded asset. Every handle of the same asset and type shares one load and one object;
/// the package unloads the object only in <see cref="AssetPackage.UnloadUnusedAssets"/>, once no handle holds it.
/// </summary>
public sealed class AssetHandle : ProviderHandle
{
    internal AssetHandle(AssetProvider provider) : base(provider)
    {
    }

    /// <summary>The asset once loaded; null before, after a failure and once released.</summary>
    public object? AssetObject => IsValid && Status == OperationStatus.Succeeded ? Provider.Asset : null;

    /// <summary>The asset as <typeparamref name="T"/>, or null.</summary>
    public T? GetAssetObject<T>() where T : class => AssetObject as T;

    /// <summary>An instance of the loaded template (see <see cref="SceneObjectTemplate.Instantiate"/>).</summary>
    /// <exception cref="InvalidOperationException">The handle holds no loaded template.</exception>
    public SceneObject InstantiateSync(SceneObject? parent = null, bool stayWorldSpace = false) =>
        (GetAssetObject<SceneObjectTemplate>() ?? throw new InvalidOperationException($"handle of {Provider.Location} holds no loaded template"))
        .Instantiate(parent, stayWorldSpace);
}
