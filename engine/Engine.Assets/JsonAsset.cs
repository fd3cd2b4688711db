using System.Text.Json;

namespace Novaro.Engine.Assets;

/// <summary>A file of the package read as JSON: its text, its parsed root, and typed reading of it.</summary>
public sealed class JsonAsset : AssetObject
{
    private JsonDocument? _document;

    private JsonAsset(string name, string text, JsonDocument document) : base(name)
    {
        Text = text;
        _document = document;
    }

    public string Text { get; }

    /// <summary>The parsed root. Throws once the asset has been unloaded.</summary>
    public JsonElement Root => (_document ?? throw new InvalidOperationException($"JSON asset {Name} has been unloaded")).RootElement;

    public override long RuntimeMemorySize => 64 + Text.Length * 4L;

    /// <summary>Parses <paramref name="bytes"/>; fails with <see cref="InvalidDataException"/> naming the asset when they are not JSON.</summary>
    public static JsonAsset Parse(string name, byte[] bytes)
    {
        var text = TextAsset.DecodeText(bytes);
        try
        {
            return new JsonAsset(name, text, JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"JSON asset {name} is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads the text as <typeparamref name="T"/> with <paramref name="options"/> (System.Text.Json's defaults when null).</summary>
    public T? Deserialize<T>(JsonSerializerOptions? options = null) => JsonSerializer.Deserialize<T>(Text, options);

    protected override void OnDestroyed()
    {
        _document?.Dispose();
        _document = null;
    }
}
