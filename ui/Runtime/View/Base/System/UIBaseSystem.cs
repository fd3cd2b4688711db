using System.Globalization;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;

namespace Novaro;

/// <summary>Binding a container to its scene object, and the button dispatch: every click reaches its handler through one guarded, locked and logged path.</summary>
public static partial class UIBaseSystem
{
    /// <summary>Binds a UI container to its scene object, settings, binder, animator and layer canvas; the container becomes its own domain.</summary>
    public static void Awake(this UIBase self, SceneObject obj, UIConfig ui_config, string name, Canvas? canvas)
    {
        self.sceneObject = obj;
        self.uiConfig = ui_config;
        self.componentName = name;
        self.canvas = canvas;
        self.binder = obj.GetComponent<ReferenceBinder>();
        self.animator = obj.GetComponent<UIAnimator>();
        self.SetDomainField(self);
        self.clicking = false;
    }

    /// <summary>Binds every red-dot mark of the binder that still exists and is not registered by hand.</summary>
    internal static void RegistRedDots(ReferenceBinder? binder) => binder?.ForeachRedDot(mark =>
    {
        if (mark is null || !mark.IsAlive || mark.manual_regist)
            return;
        var id = mark.auto_generate_id ? mark.InstanceId.ToString(CultureInfo.InvariantCulture) : mark.red_dot_id;
        RedDotComponent.Instance!.RegistRedDotSceneObject(mark.red_dot_type, id, mark.red_dot_group, mark.SceneObject);
    });

    /// <summary>Unbinds every red-dot mark of the binder whose component and scene object still exist.</summary>
    internal static void UnregistRedDots(ReferenceBinder? binder) => binder?.ForeachRedDot(mark =>
    {
        if (mark is { IsAlive: true } && mark.SceneObject.IsAlive)
            RedDotComponent.Instance?.UnregistRedDotSceneObject(mark.SceneObject);
    });

    /// <summary>
    /// Wires every registered clickable to the click guard, replacing the listeners an earlier call added. Clicks
    /// inside a template are guarded by the container that owns the template tree.
    /// </summary>
    public static void RegisterButtons(this UIBase self)
    {
        if (self.allBtns is null || self.allBinders is null)
            return;
        var owner = self;
        var config = self.uiConfig;
        if (self.GetType() == typeof(UITemplate))
        {
            owner = self.Domain as UIBase;
            config = owner?.uiConfig;
        }
        for (var i = 0; i < self.allBtns.Count; i++)
        {
            var btn = self.allBtns[i];
            var handler = self.allBinders[i];
            btn.onClick.RemoveAllListeners();
            var description = btn.sceneObject.Name + " invoke " + handler.Method.Name + " with error!\n";
            btn.onClick.AddListener(() =>
            {
                var click = _BindButtonEvent(owner, handler, config);
                // Only a failure is reported; a click that ran to its end costs no continuation.
                if (!click.IsCompletedSuccessfully)
                    click.ForgetLog("[UI]", description);
            });
        }
    }

    /// <summary>
    /// The click guard: drops the click unless the owner is Active and none of its handlers runs, then runs the
    /// handler under the owner's lock. Failures are logged, never passed on.
    /// </summary>
    private static async Task _BindButtonEvent(UIBase? ui_base, ButtonClickBinder binder, UIConfig? ui_config)
    {
        if (ui_config is null || ui_base is null)
            return;
        if (ui_base.clicking || ui_base.state != UILifeCycleState.Active)
            return;
        var id = ui_base.InstanceId;
        ui_base.clicking = true;
        try
        {
            using var handle = await AsyncLockComponent.Instance!.Wait(AsyncLockComponent.UI, id, ui_base.token, 3000);
            // The container may have been closed, and even reused from the pool, while the lock was queued.
            if (ui_base.InstanceId != id || ui_base.state != UILifeCycleState.Active)
                return;
            await binder();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        finally
        {
            if (ui_base.InstanceId == id)
                ui_base.clicking = false;
        }
    }

    /// <summary>Finds a clickable and its handler by name in the container itself (depth 0) or <paramref name="depth"/> template levels down, chosen by <paramref name="getter"/>.</summary>
    public static bool TryGetClickable(this UIBase? self, string clickable_name, out ButtonClickBinder? click_binder, out IClickableEvent? clickable, int depth, GetTplName? getter)
    {
        click_binder = null;
        clickable = null;
        if (self is null || depth < 0)
            return false;
        var binder = self.binder;
        var clickables = self.allBtns;
        var handlers = self.allBinders;
        if (depth > 0)
        {
            ArgumentNullException.ThrowIfNull(getter);
            var map = self.tpls;
            binder = null;
            for (var level = 0; level < depth; level++)
            {
                var (name, index) = getter(level);
                DicList<string, UITemplate>? next = null;
                foreach (var list in map.Values)
                {
                    var matched = false;
                    foreach (var template in list)
                    {
                        if (!string.Equals(template.componentName, name, StringComparison.Ordinal) || template.index != index)
                            continue;
                        matched = true;
                        binder = template.binder;
                        clickables = template.allBtns;
                        handlers = template.allBinders;
                        next = template.tpls;
                    }
                    if (matched)
                        break;
                }
                if (next is not null)
                    map = next;
            }
        }
        if (binder is null || !binder.TryGetClickable(clickable_name, out clickable) || clickable is null)
            return false;
        var position = -1;
        for (var i = 0; i < clickables.Count; i++)
        {
            if (ReferenceEquals(clickables[i], clickable))
            {
                position = i;
                break;
            }
        }
        // A clickable the binder holds but the UI never registered has no handler: found, without a handler.
        click_binder = position >= 0 && position < handlers.Count ? handlers[position] : null;
        return true;
    }
}
