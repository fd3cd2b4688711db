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

    private static async Task _DoBeforeShow(this UILifeCycleComponent self, UIBase container)
    {
        if (HandlerOf(self, container) is not { } handler || container.state >= UILifeCycleState.BeforeShow)
            return;
        var id = container.InstanceId;
        try
        {
            container.state = UILifeCycleState.BeforeShow;
            BlurComponent.Get.UIBeforeShow(container);
            await handler.BeforeShow(container, container.openParam);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[UI] On BeforeShow UI Error: " + container.componentName, e);
        }
        if (container.InstanceId != id)
            return;
        foreach (var template in Templates(container))
        {
            if (template.IsDisposed || template.sceneObject is not { IsAlive: true, ActiveSelf: true })
                continue;
            try
            {
                await self._DoBeforeShow(template);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException("[UI] On BeforeShow UI Error: " + template.componentName, e);
            }
            if (container.InstanceId != id)
                return;
        }
    }

    private static async Task _DoAfterShow(this UILifeCycleComponent self, UIBase container)
    {
        if (HandlerOf(self, container) is not { } handler || container.state >= UILifeCycleState.AfterShow
            || container.sceneObject is not { IsAlive: true, ActiveInHierarchy: true })
            return;
        var id = container.InstanceId;
        try
        {
            container.state = UILifeCycleState.AfterShow;
            await handler.AfterShow(container, container.openParam);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[UI] On AfterShow UI Error: " + container.componentName, e);
        }
        finally
        {
            if (container.InstanceId == id)
                container.state = UILifeCycleState.Active;
        }
        if (container.InstanceId != id)
            return;
        foreach (var template in Templates(container))
        {
            if (template.IsDisposed || template.state != UILifeCycleState.BeforeShow)
                continue;
            try
            {
                await self._DoAfterShow(template);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException("[UI] On AfterShow UI Error: " + template.componentName, e);
            }
            if (container.InstanceId != id)
                return;
        }
    }

    private static async Task _DoBeforeHide(this UILifeCycleComponent self, UIBase container)
    {
        if (HandlerOf(self, container) is not { } handler || container.state >= UILifeCycleState.BeforeHide)
            return;
        var id = container.InstanceId;
        try
        {
            container.state = UILifeCycleState.BeforeHide;
            await handler.BeforeHide(container);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[UI] On Close UI Error : " + container.componentName, e);
        }
        if (container.InstanceId != id)
            return;
        foreach (var template in Templates(container))
        {
            if (template.IsDisposed || template.state == UILifeCycleState.Deactive)
                continue;
            try
            {
                await self._DoBeforeHide(template);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException("[UI] On Close UI Error : " + template.componentName, e);
            }
            if (container.InstanceId != id)
                return;
        }
    }

    private static async Task _DoAfterHide(this UILifeCycleComponent self, UIBase container)
    {
        if (HandlerOf(self, container) is not { } handler || container.state >= UILifeCycleState.AfterHide
            || container.sceneObject is { IsAlive: true, ActiveInHierarchy: true })
            return;
        var id = container.InstanceId;
        try
        {
            container.state = UILifeCycleState.AfterHide;
            BlurComponent.Get.UIAfterHide(container);
            await handler.AfterHide(container);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[UI] On AfterHide UI Error : " + container.componentName, e);
        }
        finally
        {
            if (container.InstanceId == id)
                container.state = UILifeCycleState.Deactive;
        }
        if (container.InstanceId != id)
            return;
        foreach (var template in Templates(container))
        {
            if (template.IsDisposed || template.state == UILifeCycleState.Deactive)
                continue;
            try
            {
                await self._DoAfterHide(template);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException("[UI] On AfterHide UI Error: " + template.componentName, e);
            }
            if (container.InstanceId != id)
                return;
        }
    }
}
