namespace Novaro;

/// <summary>
/// A piece of user-visible text that keeps itself translated: it listens to
/// <see cref="LocalizeComponent.onLanguageChange"/> until <see cref="Dispose"/>.
/// </summary>
public sealed class TranslateText : IDisposable
{
    private bool _listening;

    public TranslateText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        this.key = key;
        text = LocalizeComponent.Instance?.current is { } table && table.TryGetValue(key, out var value) ? value : key;
        LocalizeComponent.onLanguageChange += Translate;
        _listening = true;
        Translate();
    }

    public string key { get; }

    public string text { get; private set; }

    /// <summary>Takes the current table's text for the key, or keeps the text it has when the table lacks one.</summary>
    public void Translate()
    {
        if (LocalizeComponent.Instance is { } localize)
            text = localize.GetText(this);
    }

    /// <summary>Stops listening to language changes.</summary>
    public void Dispose()
    {
        if (!_listening)
            return;
        _listening = false;
        LocalizeComponent.onLanguageChange -= Translate;
    }
}
