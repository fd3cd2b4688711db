using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>Calls one kind of handler on a component.</summary>
public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

/// <summary>
/// Delivers UI events to handler components. <see cref="Execute{T}"/> calls every enabled handler of one kind
/// on exactly one object (never its parents); <see cref="ExecuteHierarchy{T}"/>
/// bubbles: it finds the nearest object at or above the start that has such a handler and delivers there.
/// A handler that throws is reported to the console and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly EventFunction<IDragHandler> Drag = static (h, e) => h.OnDrag(e);
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, e) => h.OnScroll(e);

    /// <summary>Runs <paramref name="function"/> on the enabled <typeparamref name="T"/> handlers of <paramref name="target"/> only; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, EventFunction<T> function) where T : class, IEventHandler
    {
        if (target is not { IsAlive: true })
            return false;
        var handlers = ListPool<T>.Get();
        Collect(target, handlers);
        foreach (var h in handlers)
        {
            try
            {
                function(h, eventData);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }
        var any = handlers.Count > 0;
        ListPool<T>.Release(handlers);
        return any;
    }

    /// <summary>Delivers to the nearest object at or above <paramref name="root"/> with a <typeparamref name="T"/> handler; answers that object or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData eventData, EventFunction<T> function) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is not null)
            Execute(target, eventData, function);
        return target;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with an enabled <typeparamref name="T"/> handler, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventHandler
    {
        for (var o = root; o is not null; o = o.Parent)
            if (CanHandle<T>(o))
                return o;
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventHandler
    {
        var handlers = ListPool<T>.Get();
        Collect(obj, handlers);
        var any = handlers.Count > 0;
        ListPool<T>.Release(handlers);
        return any;
    }

    private static void Collect<T>(SceneObject obj, List<T> handlers) where T : class
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
            return;
        obj.GetComponents(handlers);
        for (var i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i] is Behaviour { IsActiveAndEnabled: false })
                handlers.RemoveAt(i);
    }
}
