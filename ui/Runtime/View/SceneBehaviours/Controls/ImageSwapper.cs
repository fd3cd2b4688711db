using Novaro.Engine.Graphics;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>An image that switches between the sprites of an indexed list.</summary>
public sealed class ImageSwapper : Image
{
    public Action<int, Sprite?>? onIndexChanged;

    public bool setNativeSize = true;

    public List<Sprite?> _sprites = [];

    private int _index;

    public int index => _index;

    /// <summary>Shows the sprite at <paramref name="index"/>; the one shown already only with <paramref name="forceSwap"/>.</summary>
    public void Swap(int index, bool forceSwap)
    {
        if (!SpriteSwap.InRange(SceneObject.Name, index, _sprites) || index == _index && !forceSwap)
            return;
        Sprite = _sprites[index];
        if (setNativeSize)
            SetNativeSize();
        _index = index;
        onIndexChanged?.Invoke(index, _sprites[index]);
    }

    public Sprite? GetSprite(int index) => SpriteSwap.InRange(SceneObject.Name, index, _sprites) ? _sprites[index] : null;
}
