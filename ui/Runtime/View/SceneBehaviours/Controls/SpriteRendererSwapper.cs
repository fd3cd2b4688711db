using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>A sprite renderer that switches between the sprites of an indexed list; when created it takes each
/// sprite afresh from the atlas beside it (by name, "(Clone)" removed).</summary>
public sealed class SpriteRendererSwapper : Behaviour
{
    public SpriteRenderer? _sr;

    public List<SpriteAtlas?> _atlas = [];

    public List<Sprite?> _sprites = [];

    private int _index;

    public int index => _index;

    protected override void OnAwake()
    {
        for (var i = 0; i < _atlas.Count && i < _sprites.Count; i++)
        {
            if (_atlas[i] is not { } atlas || _sprites[i] is not { } sprite)
                continue;
            var name = sprite.Name.Replace("(Clone)", "", StringComparison.Ordinal);
            if (name.Length > 0)
                _sprites[i] = atlas.GetSprite(name);
        }
    }

    public void Swap(int index, bool forceSwap)
    {
        if (!SpriteSwap.InRange(SceneObject.Name, index, _sprites) || index == _index && !forceSwap)
            return;
        _sr!.Sprite = _sprites[index];
        _index = index;
    }

    public Sprite? GetSprite(int index) => SpriteSwap.InRange(SceneObject.Name, index, _sprites) ? _sprites[index] : null;
}
