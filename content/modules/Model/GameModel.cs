using Corvane.Config;
using Corvane.Friend;
using Novaro;
using Novaro.Engine.Assets;

namespace Corvane;

/// <summary>The sample game's state: the friend book, filled from the content package's friend table.</summary>
public static class GameModel
{
    public static FriendBook Friends { get; } = new();

    /// <summary>Loads the friend table from the content package and fills <see cref="Friends"/>.</summary>
    public static async Task LoadAsync()
    {
        var asset = await AssetPackageEx.LoadAssetAsync<TextAsset>(FriendConfigTable.AssetName)
            ?? throw new InvalidOperationException("the content package has no " + FriendConfigTable.AssetName);
        try
        {
            Friends.Fill(FriendConfigTable.Parse(asset.Text));
        }
        finally
        {
            AssetPackageEx.Release(asset);
        }
    }
}
