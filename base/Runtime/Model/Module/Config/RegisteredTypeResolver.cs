using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Novaro;

/// <summary>
/// JSON settings under which a text may name the concrete class of a value ("$type", the first member of
/// its object; looking further would make every object read twice as slow) where the declared class is a base: the named class must be one of the registered modules'
/// concrete classes that derive from the declared one. Any other name fails the parse; a type name that
/// arrives in content is never looked up freely.
/// </summary>
/// <remarks>
/// A name is the class's full name (namespace and class, no assembly). The allow-list is read from
/// <see cref="EventSystem"/>; settings are rebuilt after every module registration.
/// </remarks>
internal static class RegisteredTypeResolver
{
    public const string TypeProperty = "$type";

    private static JsonSerializerOptions? s_options;
    private static object? s_registryVersion;

    /// <summary>The settings for the registry as it stands now.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            // The class index is swapped for a new set at every registration, so its identity tells
            // whether the allow-list may have changed.
            var version = EventSystem.Instance.GetTypes(typeof(ObjectSystemAttribute));
            if (s_options is null || !ReferenceEquals(version, s_registryVersion))
            {
                s_options = Create(EventSystem.Instance.GetTypes());
                s_registryVersion = version;
            }
            return s_options;
        }
    }

    /// <summary>Settings that allow exactly the concrete classes among <paramref name="allowed"/>.</summary>
    public static JsonSerializerOptions Create(IReadOnlyCollection<Type> allowed)
    {
        var concrete = allowed.Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters).Distinct().ToArray();
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info => AllowDerived(info, concrete));
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void AllowDerived(JsonTypeInfo info, Type[] allowed)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsValueType || info.Type.IsSealed)
            return;
        List<JsonDerivedType>? derived = null;
        foreach (var type in allowed)
        {
            if (type == info.Type || !info.Type.IsAssignableFrom(type))
                continue;
            derived ??= [];
            derived.Add(new JsonDerivedType(type, type.FullName!));
        }
        if (derived is null)
            return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = TypeProperty,
            IgnoreUnrecognizedTypeDiscriminators = false,
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var d in derived)
            polymorphism.DerivedTypes.Add(d);
        info.PolymorphismOptions = polymorphism;
    }
}
