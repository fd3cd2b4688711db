using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>Answers a text asset's text, loaded under the asked group (handler 0 of <see cref="InvokeType.AssetLoader"/>).</summary>
[Invoke(0)]
public sealed class StringAssetLoader : AInvokeHandler<InvokeType.AssetLoader, Task<string>>
{
    public override async Task<string> Handle(InvokeType.AssetLoader args) =>
        (await TextAssets.Load(args)).Text;
}

/// <summary>Answers a text asset's bytes, loaded under the asked group (handler 1 of <see cref="InvokeType.AssetLoader"/>).</summary>
[Invoke(1)]
public sealed class BytesAssetLoader : AInvokeHandler<InvokeType.AssetLoader, Task<byte[]>>
{
    public override async Task<byte[]> Handle(InvokeType.AssetLoader args) =>
        (await TextAssets.Load(args)).Bytes;
}

/// <summary>Releases everything loaded under the group (handler 0 of <see cref="InvokeType.AssetRelease"/>).</summary>
[Invoke(0)]
public sealed class AssetRelease : AInvokeHandler<InvokeType.AssetRelease>
{
    public override void Handle(InvokeType.AssetRelease args) =>
        (AssetPackageComponent.Instance ?? throw new InvalidOperationException(AssetPackageComponent.Tag + " no asset service has been woken"))
            .ReleaseAsset(args.hash);
}

internal static class TextAssets
{
    /// <summary>The text asset; fails when the load answers none (an empty location, or the group released meanwhile).</summary>
    public static async Task<TextAsset> Load(InvokeType.AssetLoader args)
    {
        var service = AssetPackageComponent.Instance ?? throw new InvalidOperationException(AssetPackageComponent.Tag + " no asset service has been woken");
        return await service.LoadAsset<TextAsset>(args.hash, args.path)
            ?? throw new InvalidOperationException(AssetPackageComponent.Tag + " no text asset at \"" + args.path + "\"");
    }
}
