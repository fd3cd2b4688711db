namespace Novaro.Engine.Scene;

/// <summary>
/// Marks a non-public field, or a property with a setter, of a component as kept in scene-object templates.
/// Public instance fields are kept without it (unless marked <see cref="NonSerializedAttribute"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateFieldAttribute : Attribute;
