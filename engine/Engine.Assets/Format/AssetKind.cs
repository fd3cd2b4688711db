namespace Novaro.Engine.Assets.Format;

/// <summary>The kinds of asset a manifest names: what the file is, which decides how a load of it by its
/// natural type reads it.</summary>
public static class AssetKind
{
    public const string Text = "text";
    public const string Json = "json";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Raw = "raw";

    public static bool IsKnown(string? kind) =>
        kind is Text or Json or Texture or Sprite or Audio or Template or Scene or Raw;
}
