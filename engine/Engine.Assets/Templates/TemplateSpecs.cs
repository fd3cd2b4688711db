using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Novaro.Engine.Assets.Templates;

/// <summary>One scene object of a template, as read (and checked) from its JSON.</summary>
internal sealed class NodeSpec
{
    public int Id;
    public string Name = "SceneObject";
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentSpec> Components = [];
    public readonly List<NodeSpec> Children = [];
}

/// <summary>One component of a node: its allowed type, its enabled flag and its kept field values.</summary>
internal sealed class ComponentSpec
{
    public int Id;
    public required Type Type;
    public bool Enabled = true;
    public readonly List<FieldSpec> Fields = [];
}

internal enum FieldKind
{
    /// <summary>A plain value read with the template JSON options.</summary>
    Value,

    /// <summary>References to objects or components of the same template, by id.</summary>
    Reference,

    /// <summary>Assets by location, loaded with the template.</summary>
    Asset,
}

/// <summary>A kept member of a component and the value the template gives it.</summary>
internal sealed class FieldSpec
{
    public required MemberInfo Member;
    public required Type MemberType;
    public FieldKind Kind;

    /// <summary>For collections of references or assets: the element type; for single values: the member type.</summary>
    public required Type ElementType;

    public bool IsArray;
    public bool IsList;

    /// <summary>Immutable values (numbers, texts, enumerations, plain structs) are read once and shared by every instance.</summary>
    public bool HasSharedValue;
    public object? SharedValue;

    /// <summary>Values of mutable types are read afresh for each instance, so instances never share a list.</summary>
    public JsonElement Json;

    /// <summary>Reference ids (0: none) or asset locations (null: none), one per element.</summary>
    public int[] Ids = [];
    public string?[] Locations = [];

    public void SetOn(object target, object? value)
    {
        switch (Member)
        {
            case FieldInfo field:
                field.SetValue(target, value);
                break;
            case PropertyInfo property:
                property.SetValue(target, value);
                break;
        }
    }
}
