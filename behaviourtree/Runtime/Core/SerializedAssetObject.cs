using System.Collections;
using System.Collections.Concurrent;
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
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_copy_plans = new();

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
        foreach (var field in s_copy_plans.GetOrAdd(source.GetType(), PlanCopy))
        {
            if (IsRunTimeField(field))
                field.SetValue(copy, null);
            else if (field.GetValue(copy) is { } collection)
                field.SetValue(copy, CopyCollection(collection));
        }
        return copy;
    }

    /// <summary>Whether <paramref name="field"/> is marked <see cref="NonSerializedAttribute"/>: run-time state that is
    /// neither copied nor stored.</summary>
    internal static bool IsRunTimeField(FieldInfo field) => field.IsDefined(typeof(NonSerializedAttribute), inherit: false);

    private static object CopyCollection(object collection) => collection switch
    {
        Array array => array.Clone(),
        IList list => Activator.CreateInstance(list.GetType(), list)!,
        _ => collection,
    };

    /// <summary>The fields a copy must touch, base class fields included: run-time fields to reset and stored
    /// lists and arrays to duplicate.</summary>
    private static FieldInfo[] PlanCopy(Type type)
    {
        var plan = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsRunTimeField(field) || IsStoredCollection(field.FieldType))
                    plan.Add(field);
            }
        }
        return [.. plan];
    }

    private static bool IsStoredCollection(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
}
