using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Named references of a template: text key to component.</summary>
public sealed class StringComponentDictionary : SerializedDictionary<string, Component>
{
}

/// <summary>Clickable controls of a template by name; each value implements <see cref="Engine.UI.IClickableEvent"/>.</summary>
public sealed class ClickableDictionary : SerializedDictionary<string, Component>
{
}
