using System.Numerics;
using EventTypes;
using Novaro.Engine.Rendering;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Blur;

namespace Novaro;

/// <summary>
/// The layer canvases and the four show and hide steps of a UI container. A step runs only while the
/// container's state is below the step's own value; a handler's failure is rethrown wrapped in the step's
/// text. Every step compares the container's <see cref="Entity.InstanceId"/> after each await and abandons
/// the rest when the container was disposed (and perhaps reused from the pool) meanwhile.
/// Main thread only; no lock is taken.
/// </summary>
public static partial class UILifeCycleComponentSystem
{
    private static readonly UILayer[] s_layers = [UILayer.Page, UILayer.Window, UILayer.Widget, UILayer.Top];

    /// <summary>Hands the main camera's blur source to the blur service, creates the four layer canvases and stacks their cameras on the main camera.</summary>
    public static async Task Initialize(this UILifeCycleComponent self)
    {
        var main = Camera.Main ?? throw new NullReferenceException("[UI] no main camera");
        var blur = BlurComponent.Get;
        blur.SetMainSource(main.SceneObject.GetComponent<TranslucentBlurSource>());
        var id = self.InstanceId;
        foreach (var layer in s_layers)
        {
            await self._CreateCanvas(layer);
            if (self.InstanceId != id)
                return;
        }
        foreach (var layer in s_layers)
        {
            if (self.uiCameras.TryGetValue(layer, out var camera))
                main.AddToStack(camera);
        }
    }

    private static async Task _CreateCanvas(this UILifeCycleComponent self, UILayer layer)
    {
        if (self.uiRoot is null)
            return;
        var instance = await self.InternalInstantiate(self.config.canvasTemplatePath, self.uiRoot, true, false, null, null, 0)
            ?? throw new NullReferenceException("[UI] the layer canvas did not arrive: " + self.config.canvasTemplatePath);
        instance.Name = "Canvas" + layer;
        self.uiLayers[layer] = instance.Transform;
        if (instance.GetComponent<Canvas>() is not { } canvas)
            return;
        canvas.Transform.Position = new Vector3(self.config.canvasPaddingX * self.cameraDepth, 0, 0);
        var camera = canvas.WorldCamera ?? throw new NullReferenceException("[UI] the layer canvas has no camera: " + self.config.canvasTemplatePath);
        camera.Depth = self.cameraDepth;
        self.cameraDepth += 1;
        if (camera.SceneObject.GetComponent<TranslucentBlurSource>() is { } source)
            BlurComponent.Get.RegisterSource(layer, source);
        self.uiCanvas[layer] = canvas;
        self.uiCameras[layer] = camera;
    }

    public static Canvas? GetCanvas(this UILifeCycleComponent self, UILayer layer) => self.uiCanvas.GetValueOrDefault(layer);

    public static Camera? GetCamera(this UILifeCycleComponent self, UILayer layer) => self.uiCameras.GetValueOrDefault(layer);

    private static UILayer LayerOf(UIBase container) => container.uiConfig?.property.ui_layer ?? UILayer.Template;

    internal static async Task HandleBeforeShow(this UILifeCycleComponent self, UIBase container)
    {
        var id = container.InstanceId;
        await self._DoBeforeShow(container);
        if (container.InstanceId != id)
            return;
        await EventSystem.Instance.Publish(new UIBeforeShow(container.componentName, LayerOf(container), container.openParam));
    }

    internal static async Task HandleAfterShow(this UILifeCycleComponent self, UIBase container)
    {
        var id = container.InstanceId;
        await self._DoAfterShow(container);
        if (container.InstanceId != id)
            return;
        await WaitAnimation(container);
        if (container.InstanceId != id)
            return;
        await EventSystem.Instance.Publish(new UIAfterShow(container.componentName, LayerOf(container), container.openParam));
    }

    internal static async Task HandleBeforeHide(this UILifeCycleComponent self, UIBase container)
    {
        var id = container.InstanceId;
        await self._DoBeforeHide(container);
        if (container.InstanceId != id)
            return;
        if (container.animator is { } animator && container.uiConfig is { waitAnim: true })
        {
            animator.PlayOutro();
            await WaitAnimation(container);
        }
    }

    internal static async Task HandleAfterHide(this UILifeCycleComponent self, UIBase container)
    {
        var id = container.InstanceId;
        await self._DoAfterHide(container);
        if (container.InstanceId != id)
            return;
        await EventSystem.Instance.Publish(new UIHide(container.componentName, LayerOf(container)));
    }

    /// <summary>Waits the animator's current duration on the real-time clock, bound to the container's source; no source, no wait.</summary>
    private static Task WaitAnimation(UIBase container)
    {
        if (container.animator is not { } animator || container.uiConfig is not { waitAnim: true })
            return Task.CompletedTask;
        var ms = ToMilliseconds(animator.CurrentDuration);
        if (ms < 1 || container.cts is not { } source)
            return Task.CompletedTask;
        return FrameTasks.Delay(ms, DelayClock.Realtime, source.Token);
    }

    /// <summary>Seconds to whole milliseconds, truncated toward zero; what does not fit (infinity, NaN) gives no wait.</summary>
    internal static int ToMilliseconds(float seconds)
    {
        var ms = seconds * 1000.0;
        return double.IsFinite(ms) && ms < int.MaxValue && ms > int.MinValue ? (int)ms : int.MinValue;
    }

    private static AUIBaseLifecycle? HandlerOf(UILifeCycleComponent self, UIBase container) =>
        self.lifecycle.GetValueOrDefault(container.componentName);

    /// <summary>The templates of a container, group by group and in list order, copied so that a template added or removed while a step awaits does not disturb the pass.</summary>
    private static UITemplate[] Templates(UIBase container)
    {
        var count = 0;
        foreach (var list in container.tpls.Values)
            count += list.Count;
        if (count == 0)
            return [];
        var all = new UITemplate[count];
        var i = 0;
        foreach (var list in container.tpls.Values)
        {
            list.CopyTo(all, i);
            i += list.Count;
        }
        return all;
    }

    /// <summary>
    /// One show or hide step: when the entry test lets it run, set the step's state, tell the blur service
    /// where the step does, await the handler and, for the after steps, end in the settled state whether or
    /// not the handler failed; then run the same step over the templates that take part. The handler's
    /// failure is wrapped once here with the step's text; a template's failure is wrapped once by the
    /// template's own step and once more by its owner's pass, so each level adds exactly one wrap.
    /// </summary>
    private sealed class Step(
        string text,
        string passText,
        UILifeCycleState entered,
        UILifeCycleState? settled,
        Func<UIBase, bool> mayRun,
        Action<UIBase>? notify,
        Func<AUIBaseLifecycle, UIBase, Task> call,
        Func<UIBase, bool> takesPart)
    {
        public string Text { get; } = text;
        public string PassText { get; } = passText;
        public UILifeCycleState Entered { get; } = entered;
        public UILifeCycleState? Settled { get; } = settled;
        public Func<UIBase, bool> MayRun { get; } = mayRun;
        public Action<UIBase>? Notify { get; } = notify;
        public Func<AUIBaseLifecycle, UIBase, Task> Call { get; } = call;
        public Func<UIBase, bool> TakesPart { get; } = takesPart;
    }

    private static readonly Step s_beforeShow = new(
        "[UI] On BeforeShow UI Error: ", "[UI] On BeforeShow UI Error: ", UILifeCycleState.BeforeShow, null,
        c => c.state < UILifeCycleState.BeforeShow,
        c => BlurComponent.Get.UIBeforeShow(c),
        (h, c) => h.BeforeShow(c, c.openParam),
        t => t.sceneObject is { IsAlive: true, ActiveSelf: true });

    private static readonly Step s_afterShow = new(
        "[UI] On AfterShow UI Error: ", "[UI] On AfterShow UI Error: ", UILifeCycleState.AfterShow, UILifeCycleState.Active,
        c => c.state < UILifeCycleState.AfterShow && c.sceneObject is { IsAlive: true, ActiveInHierarchy: true },
        null,
        (h, c) => h.AfterShow(c, c.openParam),
        t => t.state == UILifeCycleState.BeforeShow);

    private static readonly Step s_beforeHide = new(
        "[UI] On Close UI Error : ", "[UI] On Close UI Error : ", UILifeCycleState.BeforeHide, null,
        c => c.state < UILifeCycleState.BeforeHide,
        null,
        (h, c) => h.BeforeHide(c),
        t => t.state != UILifeCycleState.Deactive);

    private static readonly Step s_afterHide = new(
        "[UI] On AfterHide UI Error : ", "[UI] On AfterHide UI Error: ", UILifeCycleState.AfterHide, UILifeCycleState.Deactive,
        c => c.state < UILifeCycleState.AfterHide && c.sceneObject is not { IsAlive: true, ActiveInHierarchy: true },
        c => BlurComponent.Get.UIAfterHide(c),
        (h, c) => h.AfterHide(c),
        t => t.state != UILifeCycleState.Deactive);

    private static Task _DoBeforeShow(this UILifeCycleComponent self, UIBase container) => self.Run(s_beforeShow, container);

    private static Task _DoAfterShow(this UILifeCycleComponent self, UIBase container) => self.Run(s_afterShow, container);

    private static Task _DoBeforeHide(this UILifeCycleComponent self, UIBase container) => self.Run(s_beforeHide, container);

    private static Task _DoAfterHide(this UILifeCycleComponent self, UIBase container) => self.Run(s_afterHide, container);

    private static async Task Run(this UILifeCycleComponent self, Step step, UIBase container)
    {
        if (HandlerOf(self, container) is not { } handler || !step.MayRun(container))
            return;
        var id = container.InstanceId;
        await Guarded(step.Text, container, async () =>
        {
            try
            {
                container.state = step.Entered;
                step.Notify?.Invoke(container);
                await step.Call(handler, container);
            }
            finally
            {
                if (step.Settled is { } settled && container.InstanceId == id)
                    container.state = settled;
            }
        });
        if (container.InstanceId != id)
            return;
        foreach (var template in Templates(container))
        {
            if (template.IsDisposed || !step.TakesPart(template))
                continue;
            await Guarded(step.PassText, template, () => self.Run(step, template));
            if (container.InstanceId != id)
                return;
        }
    }

    /// <summary>Awaits the work and rethrows its failure, once, as a new failure with the text and the UI's class name.</summary>
    private static async Task Guarded(string text, UIBase ui, Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(text + ui.componentName, e);
        }
    }
}
