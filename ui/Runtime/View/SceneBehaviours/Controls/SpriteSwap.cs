using Novaro.Engine.Graphics;

namespace Novaro;

/// <summary>The index check of the sprite swappers.</summary>
internal static class SpriteSwap
{
    /// <summary>Whether <paramref name="index"/> names a sprite of the list; logs the error when not.</summary>
    public static bool InRange(string name, int index, List<Sprite?> sprites)
    {
        if (index >= 0 && index < sprites.Count)
            return true;
        Log.Error($"[SpriteSwap] name = {name}, wrong index value, index = {index}, list count = {sprites.Count}");
        return false;
    }
}
