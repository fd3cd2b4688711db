/*
 * Declares empty attribute classes whose only information is their own type, and which can be
 * placed on any program element.
 */
namespace Novaro;

// Tool markers: plain attributes, so the registry never indexes them; nothing reads them at run time.
#pragma warning disable CA1813 // Kept unsealed like the other markers of their family; they carry no data.

[AttributeUsage(AttributeTargets.All)] public class UIBaseDropdownAttribute : Attribute { }
/// <summary>
/// Not derived from its counterpart without "Full" in the name, so a lookup for one does not find
/// the other; the same holds for the pairs below.
/// </summary>
[AttributeUsage(AttributeTargets.All)] public class UIBaseFullDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UITplDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UITplFullDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UIPageDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UIPageFullDropdownAttribute : Attribute { }
/// <summary>
/// AllowMultiple keeps its default of false, so putting the same marker twice on one element does
/// not compile.
/// </summary>
[AttributeUsage(AttributeTargets.All)] public class UIWindowDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UIWindowFullDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UIWidgetDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UIWidgetFullDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UITopDropdownAttribute : Attribute { }
[AttributeUsage(AttributeTargets.All)] public class UITopFullDropdownAttribute : Attribute { }
#pragma warning restore CA1813
