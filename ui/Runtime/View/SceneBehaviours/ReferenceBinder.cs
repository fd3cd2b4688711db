using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The bridge between a UI template's authored objects and the logic modules' code: named references, the
/// texts whose authored text is a localisation key, the clickables by name, the red-dot marks, the
/// per-language images and the blur cover. Filled when the template is authored; read at run time.
/// In a template the two dictionaries are written as parallel key and value lists
/// (<c>_itemMapKeys</c>/<c>_itemMapValues</c>, <c>_allClickablesKeys</c>/<c>_allClickablesValues</c>).
/// </summary>
public sealed class ReferenceBinder : Behaviour
{
    public StringComponentDictionary _itemMap = new();

    public List<Label> _allTexts = [];

    public ClickableDictionary _allClickables = new();

    public List<RedDotUI> _allReddots = [];

    public List<ImageLocalization> _allLocalizations = [];

    public BlurBinder? blurBinder;

    /// <summary>Each recorded text's localisation key, as it read when the binder woke.</summary>
    internal readonly Dictionary<Label, string> _originText = [];

    private Action? _onLanguageChange;

    [TemplateField]
    private List<string> _itemMapKeys { get => _itemMap.keyData; set => Fill(_itemMap, value, null); }

    [TemplateField]
    private List<Component> _itemMapValues { get => _itemMap.valueData; set => Fill(_itemMap, null, value); }

    [TemplateField]
    private List<string> _allClickablesKeys { get => _allClickables.keyData; set => Fill(_allClickables, value, null); }

    [TemplateField]
    private List<Component> _allClickablesValues { get => _allClickables.valueData; set => Fill(_allClickables, null, value); }

    private static void Fill(SerializedDictionary<string, Component> map, List<string>? keys, List<Component>? values)
    {
        if (keys is not null)
            map.keyData = keys;
        if (values is not null)
            map.valueData = values;
        map.OnDeserialized();
    }

    /// <summary>The component stored under <paramref name="key"/> as a <typeparamref name="T"/>; null when absent or of another class.</summary>
    public T? GetRefComponent<T>(string key) where T : Component =>
        _itemMap.TryGetValue(key, out var component) ? component as T : null;

    public Component? GetRefComponent(string key) => GetRefComponent<Component>(key);

    /// <summary>The clickable stored under the name; false when absent or empty. A stored component that is not clickable is an invalid-cast failure.</summary>
    public bool TryGetClickable(string clickable_name, out IClickableEvent? clickable)
    {
        clickable = null;
        if (!_allClickables.TryGetValue(clickable_name, out var component) || component is null)
            return false;
        clickable = (IClickableEvent)component;
        return true;
    }

    /// <summary>Calls <paramref name="action"/> for every red-dot mark, in order, missing ones included.</summary>
    public void ForeachRedDot(Action<RedDotUI>? action)
    {
        if (_allReddots is null)
            return;
        foreach (var mark in _allReddots)
            action?.Invoke(mark);
    }

    protected override void OnAwake()
    {
        if (Game.Scene.GetComponent<LocalizeComponent>() is null)
            return;
        foreach (var text in _allTexts)
        {
            if (text is null || !text.IsAlive)
            {
                Log.Error(SceneObject.Name + " has a missing rich text in its binder");
                continue;
            }
            _originText[text] = text.Text;
        }
        _onLanguageChange = _AutoLocalize;
        LocalizeComponent.onLanguageChange += _onLanguageChange;
        _AutoLocalize();
    }

    protected override void OnDestroyed()
    {
        if (_onLanguageChange is not null)
            LocalizeComponent.onLanguageChange -= _onLanguageChange;
        _onLanguageChange = null;
    }

    private void _AutoLocalize()
    {
        if (_allTexts is null || Game.Scene.GetComponent<LocalizeComponent>() is not { } localize)
            return;
        foreach (var (text, key) in _originText)
        {
            if (text.IsAlive)
                text.Text = localize.GetText(key);
        }
        foreach (var image in _allLocalizations)
        {
            if (image is { IsAlive: true })
                image.Swap(localize.actual_language);
        }
    }
}
