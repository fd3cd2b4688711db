using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>Marks a language table class: the language it holds and that language's own name for pickers. A table class carries exactly one.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class LocalizeConfigAttribute(Language language, string display_name) : BaseAttribute
{
    public Language language { get; } = language;

    public string display_name { get; } = display_name;
}
