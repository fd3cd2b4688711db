/*
 * Turns the JSON bytes of one template into a tree of node specs and a list of the assets it
 * needs. Read creates a reader for that single call, checks the texts, parses the document and
 * walks it depth first: ReadNode reads an object, hands its components to ReadComponent and their
 * fields to ReadField, then calls itself for the children. During the walk the reader collects
 * declared ids, the specs they belong to and the references met so far. CheckReferences must run
 * after the last root, because a field may name an id that is declared further on in the document.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Assets.Templates;

/// <summary>
/// Reads the JSON form of a template (see <see cref="SceneObjectTemplate"/>) into checked node specs.
/// Every problem fails with <see cref="InvalidDataException"/> naming the template and the place.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Kept only so that Fail can put the template's name in each message.
    /// </summary>
    private readonly string _name;

    // Not thread-safe, and templates may be read on any thread: one per read.
    private readonly NullabilityInfoContext _nullability = new();
    /// <summary>
    /// Objects and components draw their ids from this one set, so an object and a component cannot
    /// both be 3.
    /// </summary>
    private readonly HashSet<int> _ids = [];
    /// <summary>
    /// Holds a NodeSpec or a ComponentSpec under its id; CheckReferences tells objects from
    /// components by that runtime type. Specs without an id are not entered.
    /// </summary>
    private readonly Dictionary<int, object> _targets = [];
    /// <summary>
    /// References wait here until all ids are known. The place is stored with each, since the walk
    /// has moved on when a bad one is reported.
    /// </summary>
    private readonly List<(FieldSpec Field, string Where)> _references = [];
    /// <summary>
    /// One entry per asset named, in reading order and with repeats kept; the type is that of the
    /// element, not of the array or list around it.
    /// </summary>
    private readonly List<(string Location, Type Type)> _assets = [];

    private TemplateReader(string name)
    {
        _name = name;
    }

    public static (List<NodeSpec> Roots, List<(string Location, Type Type)> Assets) Read(string name, ReadOnlySpan<byte> json)
    {
        // A fresh reader per call keeps ids and references of one template out of the next.
        var reader = new TemplateReader(name);
        JsonDocument document;
        try
        {
            // Names and texts are checked once here, so no later read of a name can fail another way.
            reader.CheckTexts(json);
            // The options must accept the same syntax as those in CheckTexts, or one pass would
            // refuse what the other lets through. The parser's default depth limit also bounds the
            // recursion of ReadNode. The bytes are copied because a document cannot hold on to a
            // span.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"template {name} is not valid JSON: {e.Message}", e);
        }
        // Elements are unusable once the document is disposed, so a spec that needs its JSON later
        // holds a clone.
        using (document)
        {
            var top = document.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Other top-level properties are ignored.
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("Roots", out var rootsJson) || rootsJson.ValueKind != JsonValueKind.Array)
                throw reader.Fail("the document must be an object with a \"Roots\" array");
            var roots = new List<NodeSpec>();
            foreach (var node in rootsJson.EnumerateArray())
                roots.Add(reader.ReadNode(node, "Roots"));
            if (roots.Count == 0)
                throw reader.Fail("\"Roots\" is empty");
            // Only now are the ids of all roots known, so a reference from the first root into the
            // last one can be checked.
            reader.CheckReferences();
            return (roots, reader._assets);
        }
    }

    private InvalidDataException Fail(string problem) => new($"template {_name}: {problem}");

    /// <summary>Refuses a name or text that is not Unicode: invalid UTF-8, or an escape that leaves a lone surrogate.</summary>
    private void CheckTexts(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        while (reader.Read())
        {
            // Numbers, literals and brackets carry no text to check.
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                continue;
            bool valid;
            // Without escapes the raw bytes are the text, so checking them as UTF-8 is enough and
            // no string is built.
            if (!reader.ValueIsEscaped)
                valid = System.Text.Unicode.Utf8.IsValid(reader.ValueSpan);
            else
            {
                try
                {
                    reader.GetString();
                    valid = true;
                }
                catch (InvalidOperationException)
                {
                    valid = false;
                }
            }
            if (!valid)
                throw Fail($"the text at byte {reader.TokenStartIndex} is not valid Unicode (bad UTF-8 or a lone surrogate)");
        }
    }

    /// <summary>
    /// The place grows with the depth: a child Gun of a root Player is reported as
    /// Roots/Player/Gun, and a node without a name appears under the default one.
    /// </summary>
    private NodeSpec ReadNode(JsonElement json, string where)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Fail($"{where}: a scene object must be a JSON object");
        var node = new NodeSpec();
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "Id":
                    node.Id = DeclareId(value, where);
                    break;
                case "Name":
                    node.Name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"{where}: \"Name\" must be a text");
                    break;
                case "Active":
                    node.Active = ReadBool(value, where + ".Active");
                    break;
                case "Position":
                    node.Position = ReadValue<Vector3>(value, where + ".Position");
                    break;
                case "Rotation":
                    node.Rotation = ReadValue<Quaternion>(value, where + ".Rotation");
                    break;
                case "Scale":
                    node.Scale = ReadValue<Vector3>(value, where + ".Scale");
                    break;
                // Left for after the loop, so that the node's name is in the place text of
                // everything below it, whatever order the properties come in.
                case "Components":
                case "Children":
                    break;
                // A misspelt property fails the template instead of being silently dropped.
                default:
                    throw Fail($"{where}: unknown property \"{property.Name}\"");
            }
        }
        where = $"{where}/{node.Name}";
        // Zero means that no id was given; ReadId refuses a written 0, so the two cannot be
        // confused.
        if (node.Id != 0)
            _targets[node.Id] = node;
        if (json.TryGetProperty("Components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw Fail($"{where}: \"Components\" must be an array");
            foreach (var component in components.EnumerateArray())
                node.Components.Add(ReadComponent(component, where));
        }
        if (json.TryGetProperty("Children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Fail($"{where}: \"Children\" must be an array");
            foreach (var child in children.EnumerateArray())
                node.Children.Add(ReadNode(child, where));
        }
        return node;
    }

    private ComponentSpec ReadComponent(JsonElement json, string where)
    {
        // The type is fetched by name before the loop, since "Fields" may stand ahead of "Type"
        // and cannot be read without the type's members.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("Type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw Fail($"{where}: a component must be an object with a \"Type\" text");
        var typeName = typeJson.GetString()!;
        // The name is only looked up among the registered types, so content cannot cause any other
        // type to be used.
        if (!TemplateTypes.TryResolve(typeName, out var type))
            throw Fail($"{where}: component type \"{Format.NameRules.Shorten(typeName)}\" is not a registered component type");
        var spec = new ComponentSpec { Type = type };
        where = $"{where} [{type.Name}]";
        var members = KeptMembers(type);
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                // Already read above; listed so that the default case does not refuse it.
                case "Type":
                    break;
                case "Id":
                    spec.Id = DeclareId(property.Value, where);
                    break;
                case "Enabled":
                    spec.Enabled = ReadBool(property.Value, where + ".Enabled");
                    break;
                case "Fields":
                    if (property.Value.ValueKind != JsonValueKind.Object)
                        throw Fail($"{where}: \"Fields\" must be an object");
                    foreach (var field in property.Value.EnumerateObject())
                    {
                        // Names match by exact case, and a field that is unknown or not kept fails
                        // the template.
                        if (!members.TryGetValue(field.Name, out var member))
                            throw Fail($"{where}: {type.Name} has no kept field \"{Format.NameRules.Shorten(field.Name)}\"");
                        spec.Fields.Add(ReadField(member, field.Value, $"{where}.{field.Name}"));
                    }
                    break;
                default:
                    throw Fail($"{where}: unknown property \"{property.Name}\"");
            }
        }
        // Entered under the id so that a reference can be compared with the component's actual
        // type.
        if (spec.Id != 0)
            _targets[spec.Id] = spec;
        return spec;
    }

    /// <summary>
    /// Sorts a member into one of three kinds by its element type: scene references, assets, or
    /// plain values for everything else. The first two are stored as ids or locations to be
    /// resolved later, the last is read at once.
    /// </summary>
    private FieldSpec ReadField(MemberInfo member, JsonElement json, string where)
    {
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        var elementType = memberType;
        var isArray = false;
        var isList = false;
        // Only one-dimensional arrays and List<T> itself are taken apart. Other collections keep
        // their own type as element type and so are read as plain values.
        if (memberType.IsArray && memberType.GetArrayRank() == 1)
        {
            elementType = memberType.GetElementType()!;
            isArray = true;
        }
        else if (memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = memberType.GetGenericArguments()[0];
            isList = true;
        }
        var isReference = typeof(SceneObject).IsAssignableFrom(elementType) || typeof(Component).IsAssignableFrom(elementType);
        var isAsset = AssetObjects.IsAssetType(elementType);
        if (!isReference && !isAsset)
        {
            // A plain collection is read whole, so its ElementType is the collection type and
            // IsArray and IsList stay false.
            var field = new FieldSpec { Member = member, MemberType = memberType, ElementType = memberType, Kind = FieldKind.Value };
            CheckNulls(member, json, isArray || isList, where);
            // Read even when the result is not kept, so a malformed value fails here and not when
            // an instance is made.
            var value = Deserialize(json, memberType, where);
            // A float, a Vector3 or a string can be shared, because no instance can change it for
            // another. A List<int>, or a struct holding a string, keeps a clone of its JSON
            // instead.
            if (memberType.IsValueType && !ContainsReferences(memberType) || memberType == typeof(string))
            {
                field.HasSharedValue = true;
                field.SharedValue = value;
            }
            else
                field.Json = json.Clone();
            return field;
        }
        var spec = new FieldSpec
        {
            Member = member, MemberType = memberType, ElementType = elementType, IsArray = isArray, IsList = isList,
            Kind = isReference ? FieldKind.Reference : FieldKind.Asset,
        };
        // A single value becomes an array of one, so both shapes go through the same loops. JSON
        // null for a collection is refused here, as it is not an array.
        var elements = isArray || isList
            ? json.ValueKind == JsonValueKind.Array ? [.. json.EnumerateArray()] : throw Fail($"{where}: expected an array")
            : new[] { json };
        if (isReference)
        {
            // An asset may be missing from its package, so only references are held to their declared nullability.
            CheckNulls(member, json, isArray || isList, where);
            // One id per element, with 0 for null: [{"$ref": 3}, null] gives 3, 0. Positions are
            // kept, so the nulls stay in place.
            spec.Ids = new int[elements.Length];
            for (var i = 0; i < elements.Length; i++)
                spec.Ids[i] = ReadMarker(elements[i], "$ref", where) is { } id ? ReadId(id, where) : 0;
            // Whether the ids exist and fit the element type is left to CheckReferences.
            _references.Add((spec, where));
        }
        else
        {
            spec.Locations = new string?[elements.Length];
            for (var i = 0; i < elements.Length; i++)
            {
                // JSON null leaves the location null and adds nothing to the asset list.
                if (ReadMarker(elements[i], "$asset", where) is not { } location)
                    continue;
                var text = location.ValueKind == JsonValueKind.String ? location.GetString()! : throw Fail($"{where}: \"$asset\" must be a location text");
                if (!Format.NameRules.IsAssetPath(text))
                    throw Fail($"{where}: asset location \"{Format.NameRules.Shorten(text)}\" is not allowed");
                spec.Locations[i] = text;
                _assets.Add((text, elementType));
            }
        }
        return spec;
    }

    /// <summary>A {"$ref": …} or {"$asset": …} object's value; null for JSON null.</summary>
    private JsonElement? ReadMarker(JsonElement element, string marker, string where)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        // Only JSON null in place of the object means none. {"$ref": null} passes here as a value
        // of kind Null and is then refused by ReadId.
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(marker, out var value))
            throw Fail($"{where}: expected {{\"{marker}\": …}} or null");
        return value;
    }

    private void CheckReferences()
    {
        foreach (var (field, where) in _references)
        {
            foreach (var id in field.Ids)
            {
                if (id == 0)
                    continue;
                if (!_targets.TryGetValue(id, out var target))
                    throw Fail($"{where}: reference to id {id}, which is not in the template");
                // An object's id fits a field of type SceneObject or a base of it, and also a
                // Transform field: Transform cannot be registered as a component, so it is named
                // through its object. A component's id fits a field of its own type or a base
                // type.
                var ok = target switch
                {
                    NodeSpec => field.ElementType.IsAssignableFrom(typeof(SceneObject)) || field.ElementType == typeof(Transform),
                    ComponentSpec component => field.ElementType.IsAssignableFrom(component.Type),
                    _ => false,
                };
                if (!ok)
                    throw Fail($"{where}: id {id} is not a {field.ElementType.Name}");
            }
        }
    }

    private int ReadId(JsonElement value, string where)
    {
        // The kind comes first because TryGetInt32 throws on a non-number. It answers false for
        // 2.5 and for 3000000000, so both end in the same message as 0 or -1.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var id) || id <= 0)
            throw Fail($"{where}: an id must be a positive whole number");
        return id;
    }

    /// <summary>An object's or component's own id, which must be unique in the template.</summary>
    private int DeclareId(JsonElement value, string where)
    {
        var id = ReadId(value, where);
        if (!_ids.Add(id))
            throw Fail($"{where}: id {id} is used twice");
        return id;
    }

    private bool ReadBool(JsonElement value, string where) =>
        value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"{where} must be true or false"),
        };

    private T ReadValue<T>(JsonElement value, string where) => (T)Deserialize(value, typeof(T), where)!;

    /// <summary>A value read with the template options. A constructor or setter that refuses what the text
    /// gives (an <see cref="ArgumentException"/>) fails the template like malformed text does.</summary>
    private object? Deserialize(JsonElement json, Type type, string where)
    {
        try
        {
            return json.Deserialize(type, TemplateJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            throw Fail($"{where}: {e.Message}");
        }
    }

    /// <summary>Refuses JSON null for a member (or, for a list or array, an element) declared as never null.</summary>
    private void CheckNulls(MemberInfo member, JsonElement json, bool isCollection, string where)
    {
        // The write state is used, as it tells what may be assigned to the member.
        var nullability = member is FieldInfo f ? _nullability.Create(f) : _nullability.Create((PropertyInfo)member);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Members from code without nullable annotations have an unknown state and may take
            // null.
            if (nullability.WriteState == NullabilityState.NotNull)
                throw Fail($"{where} may not be null");
            return;
        }
        // A collection given as something other than an array is not judged here; reading the
        // value deals with it.
        if (!isCollection || json.ValueKind != JsonValueKind.Array)
            return;
        // An array reports its element type directly, a List<T> as its single type argument. Only
        // the outer elements are checked, not lists inside them.
        var element = nullability.ElementType ?? (nullability.GenericTypeArguments is [var only] ? only : null);
        if (element?.WriteState == NullabilityState.NotNull && json.EnumerateArray().Any(e => e.ValueKind == JsonValueKind.Null))
            throw Fail($"{where}: an element may not be null");
    }

    /// <summary>
    /// Looks through nested structs, private fields included. The comparison with the type itself
    /// ends the recursion at primitives: Int32 has an instance field of type Int32 and would
    /// otherwise be visited without end.
    /// </summary>
    private static bool ContainsReferences(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != type && ContainsReferences(f.FieldType)));

    /// <summary>The members templates may set on <paramref name="type"/>, by name.</summary>
    internal static Dictionary<string, MemberInfo> KeptMembers(Type type)
    {
        var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Goes from the type towards its bases and stops at the engine's own classes, whose
        // members templates do not set through "Fields".
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            // Each level is asked for its own members, because reflection on a derived type leaves
            // out the private fields of its bases.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in t.GetFields(flags))
            {
                // Read-only and constant fields cannot be set per instance. The '<' test drops the
                // backing fields of auto-properties, named like <Speed>k__BackingField.
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)) || field.Name.Contains('<'))
                    continue;
                // Derived types come first and TryAdd keeps the first entry, so a field that hides
                // a base field of the same name wins.
                if (field.IsPublic || field.IsDefined(typeof(TemplateFieldAttribute)))
                    members.TryAdd(field.Name, field);
            }
            foreach (var property in t.GetProperties(flags))
            {
                // A property needs the attribute even when it is public. Its setter may be
                // private, but it must exist, and indexers are left out.
                if (property.IsDefined(typeof(TemplateFieldAttribute)) && property.SetMethod is not null && property.GetIndexParameters().Length == 0)
                    members.TryAdd(property.Name, property);
            }
        }
        return members;
    }
}
