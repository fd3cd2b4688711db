using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>The axis of a recycling list.</summary>
public enum RecycleScrollRectDirection
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>
/// Creates objects for <paramref name="index"/>[<paramref name="start"/>] to the last element, in that order, handing
/// each to <paramref name="handler"/> in the same order; the task ends when all are handed over. The list has served
/// the indices before <paramref name="start"/> from its retired objects and calls this even when nothing is left.
/// </summary>
public delegate Task ScrollGetObject(List<int> index, int start, Action<SceneObject> handler);

/// <summary>Takes an object back; <paramref name="index"/> is its child position in the content. The object must have
/// left the content when this returns.</summary>
public delegate void ScrollReturnObject(SceneObject go, int index);

/// <summary>The object now shows item <paramref name="index"/>: refresh its contents.</summary>
public delegate Task ScrollOnIndexChanged(SceneObject which, int index);

/// <summary>Size oracle for position estimates: the summed size of the first entries, as many as asked.</summary>
#pragma warning disable CA1715 // the list's outside interfaces keep the names logic modules code against
public interface RecycleScrollSizeHelper
{
    Vector2 GetItemsSize(int itemsCount);
}

/// <summary>Declared for the logic modules; nothing in the framework calls it.</summary>
public interface RecycleScrollMultiDataSource
{
    void ProvideData(Transform transform, int index);
}
#pragma warning restore CA1715
