using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Tests.AssetFixtures;

/// <summary>A template component with kept fields of every kind; it records what it saw when it woke.</summary>
public sealed class Label : Behaviour
{
    public string text = "";
    public int size = 12;
    public ColorRgba color;
    public List<string> lines = [];
    public SceneObject? target;
    public Label? buddy;
    public Sprite? icon;
    public Shader? shader;
    public Counter[] steps = [];
    private string _caption = "-";

#pragma warning disable IDE0044 // Set by template instantiation through reflection, so it cannot be read-only.
    [TemplateField]
    private float _scale = 1;
#pragma warning restore IDE0044

    [NonSerialized]
    public string textAtAwake = "";

    public SceneObject? targetAtAwake;

    public float Scale => _scale;

    /// <summary>Refuses an empty caption, as engine setters refuse values they cannot show.</summary>
    [TemplateField]
    public string Caption
    {
        get => _caption;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _caption = value;
        }
    }

    protected override void OnAwake()
    {
        textAtAwake = text;
        targetAtAwake = target;
    }
}
