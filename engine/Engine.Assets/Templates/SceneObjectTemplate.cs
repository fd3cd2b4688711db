using System.Collections;
using System.Reflection;
using System.Text.Json;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Assets.Templates;

/// <summary>
/// A scene-object template: a tree of scene objects with their components and kept field values, read from
/// JSON, from which any number of independent instances are made.
/// </summary>
/// <remarks>
/// <para>The JSON form:</para>
/// <code>
/// { "Roots": [ { "Id": 1, "Name": "Panel", "Active": true,
///                "Position": [0, 0, 0], "Rotation": [0, 0, 0, 1], "Scale": [1, 1, 1],
///                "Components": [ { "Id": 2, "Type": "Game.UI.Label", "Enabled": true,
///                                  "Fields": { "text": "Hello", "target": { "$ref": 3 },
///                                              "icon": { "$asset": "Assets/Res/icon.png" } } } ],
///                "Children": [ … ] } ] }
/// </code>
/// <para>Component types are looked up in <see cref="TemplateTypes"/> only. Kept members are public instance
/// fields and members marked <see cref="TemplateFieldAttribute"/>. A <c>{"$ref": id}</c> names an object (for a
/// <see cref="SceneObject"/> or <see cref="Transform"/> member) or a component of the same template; a
/// <c>{"$asset": location}</c> names an asset of the package, loaded together with the template and held as
/// long as the template. Arrays and lists of either take JSON arrays. A template made from an asset has one
/// root; a scene has one or more.</para>
/// <para><see cref="Instantiate"/> builds fresh objects and components, sets each kept member (values of
/// mutable types are read anew per instance, so instances share no list), points references at the new
/// instance's own objects, and only then activates the root, so awake callbacks already see their fields.</para>
/// <para>Main thread only for instantiation; reading may happen anywhere.</para>
/// </remarks>
public sealed class SceneObjectTemplate : AssetObject
{
    private readonly List<NodeSpec> _roots;
    private readonly Dictionary<(string Location, Type Type), object?> _assets = [];
    private readonly long _size;

    private SceneObjectTemplate(string name, List<NodeSpec> roots, List<(string, Type)> assetReferences, long size) : base(name)
    {
        _roots = roots;
        AssetReferences = assetReferences.Distinct().ToArray();
        _size = size;
    }

    /// <summary>The assets the template names (location and the member's asset type), each once.</summary>
    public IReadOnlyList<(string Location, Type Type)> AssetReferences { get; }

    /// <summary>How many root objects the template has (one for an asset template).</summary>
    public int RootCount => _roots.Count;

    public override long RuntimeMemorySize => 64 + _size * 4;

    /// <summary>Reads and checks a template. Fails with <see cref="InvalidDataException"/> naming it and the place of the fault.</summary>
    public static SceneObjectTemplate Parse(string name, ReadOnlySpan<byte> json)
    {
        var (roots, assets) = TemplateReader.Read(name, json);
        return new SceneObjectTemplate(name, roots, assets, json.Length);
    }

    /// <summary>Supplies the asset a reference names (the package does this before handing the template out).</summary>
    public void BindAsset(string location, Type type, object? asset) => _assets[(location, type)] = asset;

    /// <summary>
    /// Makes an instance of the first root under <paramref name="parent"/> (a new root when null). With
    /// <paramref name="stayWorldSpace"/> the template's placement is taken as the world placement; otherwise
    /// as local to the parent. Behaviours awake (when the new object is active in the hierarchy) before this returns.
    /// A kept member that refuses the value the template gives it fails with <see cref="InvalidDataException"/>
    /// naming the template and the member; nothing of the instance is left.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null, bool stayWorldSpace = false)
    {
        ThrowIfDestroyed();
        return Build(_roots[0], parent, stayWorldSpace);
    }

    /// <summary>Makes an instance of every root (a scene), each under <paramref name="parent"/> or as a root.</summary>
    public List<SceneObject> InstantiateAll(SceneObject? parent = null)
    {
        ThrowIfDestroyed();
        var made = new List<SceneObject>(_roots.Count);
        try
        {
            foreach (var root in _roots)
                made.Add(Build(root, parent, false));
        }
        catch
        {
            foreach (var o in made)
                o.DestroyNow();
            throw;
        }
        return made;
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"template {Name} has been unloaded");
    }

    private SceneObject Build(NodeSpec rootSpec, SceneObject? parent, bool stayWorldSpace)
    {
        var root = new SceneObject(rootSpec.Name, parent);
        // Built inactive, so no behaviour awakes before its fields and references are set.
        root.SetActive(false);
        try
        {
            var map = new Dictionary<int, object>();
            var made = new List<(ComponentSpec Spec, Component Component)>();
            CreateTree(rootSpec, root, map, made);
            if (stayWorldSpace && parent is not null)
            {
                root.Transform.Position = rootSpec.Position;
                root.Transform.Rotation = rootSpec.Rotation;
            }
            foreach (var (spec, component) in made)
            {
                foreach (var field in spec.Fields)
                {
                    try
                    {
                        field.SetOn(component, ValueFor(field, map));
                    }
                    catch (TargetInvocationException e) when (e.InnerException is ArgumentException refused)
                    {
                        throw new InvalidDataException($"template {Name}: {spec.Type.Name}.{field.Member.Name} refuses its value: {refused.Message}", refused);
                    }
                }
                if (component is Behaviour behaviour)
                    behaviour.Enabled = spec.Enabled;
            }
            root.SetActive(rootSpec.Active);
            return root;
        }
        catch
        {
            root.DestroyNow();
            throw;
        }
    }

    private static void CreateTree(NodeSpec spec, SceneObject target, Dictionary<int, object> map, List<(ComponentSpec, Component)> made)
    {
        if (spec.Id != 0)
            map[spec.Id] = target;
        target.Transform.LocalPosition = spec.Position;
        target.Transform.LocalRotation = spec.Rotation;
        target.Transform.LocalScale = spec.Scale;
        foreach (var componentSpec in spec.Components)
        {
            var component = target.AddComponent(componentSpec.Type);
            if (componentSpec.Id != 0)
                map[componentSpec.Id] = component;
            made.Add((componentSpec, component));
        }
        foreach (var childSpec in spec.Children)
        {
            var child = new SceneObject(childSpec.Name, target);
            child.SetActive(childSpec.Active);
            CreateTree(childSpec, child, map, made);
        }
    }

    private object? ValueFor(FieldSpec field, Dictionary<int, object> map)
    {
        switch (field.Kind)
        {
            case FieldKind.Value:
                return field.HasSharedValue ? field.SharedValue : field.Json.Deserialize(field.MemberType, TemplateJson.Options);
            case FieldKind.Reference:
                return Collect(field, field.Ids.Length, i => field.Ids[i] == 0 ? null : Resolve(map[field.Ids[i]], field.ElementType));
            default:
                return Collect(field, field.Locations.Length, i =>
                    field.Locations[i] is { } location && _assets.TryGetValue((location, field.ElementType), out var asset) ? asset : null);
        }
    }

    private static object Resolve(object target, Type wanted) =>
        target is SceneObject o && wanted == typeof(Transform) ? o.Transform : target;

    private static object? Collect(FieldSpec field, int count, Func<int, object?> element)
    {
        if (field.IsArray)
        {
            var array = Array.CreateInstance(field.ElementType, count);
            for (var i = 0; i < count; i++)
                array.SetValue(element(i), i);
            return array;
        }
        if (field.IsList)
        {
            var list = (IList)Activator.CreateInstance(field.MemberType)!;
            for (var i = 0; i < count; i++)
                list.Add(element(i));
            return list;
        }
        return count == 0 ? null : element(0);
    }

    protected override void OnDestroyed() => _assets.Clear();
}
