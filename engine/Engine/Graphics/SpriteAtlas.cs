using System.Drawing;
using System.Numerics;

namespace Novaro.Engine.Graphics;

/// <summary>Sprites packed into one texture, found by name. Names are unique within an atlas (ordinal).</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = [];

    public SpriteAtlas(Texture texture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Name = name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public int Count => _sprites.Count;

    /// <summary>The sprites in the order they were added.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Adds a sprite cut from the atlas texture; a name already present is refused.</summary>
    public Sprite Add(string name, RectangleF rect, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 100)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name))
            throw new ArgumentException($"the atlas '{Name}' already holds a sprite named '{name}'", nameof(name));
        var sprite = new Sprite(Texture, rect, pivot ?? new Vector2(0.5f), pixelsPerUnit, border, name);
        _byName.Add(name, sprite);
        _sprites.Add(sprite);
        return sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);
}
