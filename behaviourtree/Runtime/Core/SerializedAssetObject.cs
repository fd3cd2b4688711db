using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Novaro;

/// <summary>
/// The base of authored data assets (behaviour trees and their nodes): an object made of fields that can be
/// stored, copied with all those fields, and destroyed.
/// </summary>
/// <remarks>
/// <para>A copy (<see cref="Instantiate{T}"/>) holds the same values as its source, field by field, with three
/// rules: references to other assets are kept (the copy refers to the same assets as its source); a list or an
/// array held in a field becomes a new list or array with the same elements, so changing the copy's list never
/// changes the source's; fields marked <see cref="NonSerializedAttribute"/> are run-time state and start at
/// their default in the copy.</para>
/// <para>A destroyed asset stays a valid object but counts as missing: <see cref="IsAlive"/> answers false for
/// it. Main thread only.</para>
/// </remarks>
public abstract class SerializedAssetObject
{
    private static readonly ConcurrentDictionary<Type, Action<SerializedAssetObject>> s_copy_plans = new();
    private static readonly Func<Type, Action<SerializedAssetObject>> s_plan_copy = PlanCopy;

    [NonSerialized]
    private bool _destroyed;

    /// <summary>True once <see cref="Destroy"/> has been called.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True when <paramref name="asset"/> is set and has not been destroyed.</summary>
    public static bool IsAlive(SerializedAssetObject? asset) => asset is { _destroyed: false };

    /// <summary>Marks this asset destroyed; references to it then count as missing.</summary>
    public void Destroy() => _destroyed = true;

    /// <summary>A new, live copy of <paramref name="source"/> by the copy rules of this class.</summary>
    public static T Instantiate<T>(T source) where T : SerializedAssetObject
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = (T)source.MemberwiseClone();
        s_copy_plans.GetOrAdd(source.GetType(), s_plan_copy)(copy);
        return copy;
    }

    /// <summary>Whether <paramref name="field"/> is marked <see cref="NonSerializedAttribute"/>: run-time state that is
    /// neither copied nor stored.</summary>
    internal static bool IsRunTimeField(FieldInfo field) => field.IsDefined(typeof(NonSerializedAttribute), inherit: false);

    /// <summary>
    /// The fix-up a fresh memberwise copy of <paramref name="type"/> needs, compiled once per class: run-time fields
    /// (base class fields included) back to their defaults, stored lists and arrays duplicated.
    /// </summary>
    private static Action<SerializedAssetObject> PlanCopy(Type type)
    {
        var asset = Expression.Parameter(typeof(SerializedAssetObject), "asset");
        var copy = Expression.Variable(type, "copy");
        var steps = new List<Expression> { Expression.Assign(copy, Expression.Convert(asset, type)) };
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsRunTimeField(field))
                    steps.Add(Assign(copy, field, Expression.Default(field.FieldType)));
                else if (IsStoredCollection(field.FieldType))
                    steps.Add(Assign(copy, field, Duplicate(Expression.Field(copy, field))));
            }
        }
        steps.Add(Expression.Empty());
        return Expression.Lambda<Action<SerializedAssetObject>>(Expression.Block([copy], steps), asset).Compile();
    }

    /// <summary>Writes a field, read-only ones included (through reflection, as compiled code may not).</summary>
    private static Expression Assign(ParameterExpression target, FieldInfo field, Expression value) => field.IsInitOnly
        ? Expression.Call(Expression.Constant(field), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!,
            target, Expression.Convert(value, typeof(object)))
        : Expression.Assign(Expression.Field(target, field), value);

    /// <summary>A new list or array with the same elements; null stays null.</summary>
    private static Expression Duplicate(Expression collection)
    {
        var type = collection.Type;
        Expression copied = type.IsArray
            ? Expression.Convert(Expression.Call(collection, typeof(Array).GetMethod(nameof(Array.Clone))!), type)
            : Expression.New(type.GetConstructor([typeof(IEnumerable<>).MakeGenericType(type.GetGenericArguments()[0])])!, collection);
        return Expression.Condition(Expression.Equal(collection, Expression.Constant(null, type)), Expression.Constant(null, type), copied);
    }

    private static bool IsStoredCollection(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
}
