using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Rendering;

/// <summary>
/// The engine's camera renderer, one per engine (<see cref="Current"/>). Each frame, in the render stage at
/// <see cref="StepOrder.CameraRender"/>, it renders every enabled base camera in ascending depth, each followed by its
/// stack of overlay cameras in ascending depth, then the overlay content of the <see cref="ICameraDrawer"/>s.
/// </summary>
/// <remarks>
/// <para>One camera's render: the features enqueue their passes; every pass's camera set-up runs and what it
/// recorded is executed; the camera's target is bound (a base camera clears it); passes with an event before
/// <see cref="RenderPassEvent.AfterRenderingTransparents"/> run; the drawers draw the camera's content; the
/// remaining passes run; then every pass's clean-up. A failing pass, feature or drawer is reported to the
/// console and the render goes on.</para>
/// <para>Temporary textures are pooled by shape across frames: <see cref="GetTemporaryTexture"/> binds a pooled
/// texture to a shader-property id (also making it that id's global texture) until
/// <see cref="ReleaseTemporaryTexture"/>. Main thread only.</para>
/// </remarks>
public sealed class RenderPipeline
{
    private readonly EngineContext _engine;
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _ordered = [];
    private readonly List<Camera> _stack = [];
    private readonly List<ICameraDrawer> _drawers = [];
    private readonly List<RendererFeature> _features = [];
    private readonly RenderPassQueue _queue = new();
    private readonly CommandBuffer _cameraBuffer = new("camera");
    private readonly Dictionary<int, RenderTexture> _temporaries = [];
    private readonly List<RenderTexture> _freeTemporaries = [];
    private readonly Dictionary<int, Texture> _globals = [];
    private readonly RenderContext _context;
    private readonly SpriteDrawer _sprites;

    private RenderPipeline(EngineContext engine)
    {
        _engine = engine;
        _context = new RenderContext(this);
        _sprites = new SpriteDrawer();
        _drawers.Add(_sprites);
        engine.Rendering.AddDrawer("render.cameras", Render, StepOrder.CameraRender);
    }

    /// <summary>The running engine's pipeline, made on first use.</summary>
    public static RenderPipeline Current => EngineContext.Current.GetService(static e => new RenderPipeline(e));

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<RendererFeature> Features => _features;

    /// <summary>Number of pooled temporary textures not bound to an id.</summary>
    public int FreeTemporaryCount => _freeTemporaries.Count;

    internal Vector2 SurfaceSize => _engine.Rendering.SurfaceSize;

    internal SpriteDrawer Sprites => _sprites;

    /// <summary>Adds a feature (its <see cref="RendererFeature.Create"/> runs now); features enqueue passes in the order added.</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (_features.Contains(feature))
            return;
        feature.Create();
        _features.Add(feature);
    }

    public bool RemoveFeature(RendererFeature feature) => _features.Remove(feature);

    public void AddDrawer(ICameraDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (_drawers.Contains(drawer))
            return;
        var i = 0;
        while (i < _drawers.Count && _drawers[i].DrawOrder <= drawer.DrawOrder)
            i++;
        _drawers.Insert(i, drawer);
    }

    public bool RemoveDrawer(ICameraDrawer drawer) => _drawers.Remove(drawer);

    /// <summary>The temporary texture bound to <paramref name="id"/> with this shape, taking one from the pool or making it.</summary>
    public RenderTexture GetTemporaryTexture(int id, in TextureDescriptor descriptor)
    {
        if (_temporaries.TryGetValue(id, out var held))
        {
            if (Matches(held, descriptor))
                return held;
            ReleaseTemporaryTexture(id);
        }
        RenderTexture? texture = null;
        for (var i = 0; i < _freeTemporaries.Count; i++)
            if (Matches(_freeTemporaries[i], descriptor))
            {
                texture = _freeTemporaries[i];
                _freeTemporaries.RemoveAt(i);
                break;
            }
        texture ??= new RenderTexture(descriptor.Width, descriptor.Height, descriptor.Hdr, descriptor.Depth, ShaderProperty.NameOf(id) ?? "");
        _temporaries[id] = texture;
        _globals[id] = texture;
        return texture;
    }

    /// <summary>Gives the texture bound to <paramref name="id"/> back to the pool and drops it as a global texture; nothing when none is bound.</summary>
    public void ReleaseTemporaryTexture(int id)
    {
        if (!_temporaries.Remove(id, out var texture))
            return;
        if (_globals.TryGetValue(id, out var global) && ReferenceEquals(global, texture))
            _globals.Remove(id);
        _freeTemporaries.Add(texture);
    }

    /// <summary>The temporary texture bound to <paramref name="id"/>, or null.</summary>
    public RenderTexture? FindTemporary(int id) => _temporaries.GetValueOrDefault(id);

    public void SetGlobalTexture(int id, Texture? texture)
    {
        if (texture is null)
            _globals.Remove(id);
        else
            _globals[id] = texture;
    }

    public void SetGlobalTexture(string name, Texture? texture) => SetGlobalTexture(ShaderProperty.ToId(name), texture);

    /// <summary>The global texture of that id, or null.</summary>
    public Texture? GetGlobalTexture(int id) => _globals.GetValueOrDefault(id);

    public Texture? GetGlobalTexture(string name) => GetGlobalTexture(ShaderProperty.ToId(name));

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal Camera? FindMainCamera()
    {
        Camera? best = null;
        foreach (var c in _cameras)
            if (c.IsMainCamera && c.RenderType == CameraRenderType.Base && (best is null || c.Depth < best.Depth))
                best = c;
        return best;
    }

    /// <summary>The enabled base camera whose stack holds <paramref name="overlay"/>, or null.</summary>
    internal Camera? BaseOf(Camera overlay)
    {
        foreach (var c in _cameras)
            if (c.RenderType == CameraRenderType.Base && c.Stack.Contains(overlay))
                return c;
        return null;
    }

    private static bool Matches(RenderTexture t, in TextureDescriptor d) =>
        t.Width == d.Width && t.Height == d.Height && t.Hdr == d.Hdr && t.HasDepth == d.Depth && !t.IsDisposed;

    private void Render(DrawList list)
    {
        _context.BeginFrame(list);
        _ordered.Clear();
        foreach (var c in _cameras)
            if (c.RenderType == CameraRenderType.Base)
                _ordered.Add(c);
        SortByDepth(_ordered);
        var clearedFrame = false;
        for (var i = 0; i < _ordered.Count; i++)
        {
            var camera = _ordered[i];
            var target = camera.TargetTexture;
            if (target is null && camera.ClearColor && !clearedFrame)
            {
                list.ClearColor = camera.BackgroundColor;
                clearedFrame = true;
            }
            RenderCamera(camera, target, isBase: true);
            _stack.Clear();
            var stack = camera.Stack;
            for (var s = 0; s < stack.Count; s++)
                if (stack[s] is { IsActiveAndEnabled: true, RenderType: CameraRenderType.Overlay } overlay)
                    _stack.Add(overlay);
            SortByDepth(_stack);
            for (var o = 0; o < _stack.Count; o++)
                RenderCamera(_stack[o], target, isBase: false);
        }
        _context.BeginCamera(null);
        for (var d = 0; d < _drawers.Count; d++)
            Guard(_drawers[d], static (drawer, ctx) => drawer.DrawOverlay(ctx), _context);
    }

    private void RenderCamera(Camera camera, RenderTexture? target, bool isBase)
    {
        var size = target is null ? SurfaceSize : new Vector2(target.Width, target.Height);
        var data = new CameraData(camera, target, (int)size.X, (int)size.Y);
        var passes = _queue.Passes;
        passes.Clear();
        for (var f = 0; f < _features.Count; f++)
        {
            var feature = _features[f];
            if (!feature.IsActive)
                continue;
            try
            {
                feature.AddRenderPasses(_queue, data);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }
        SortByEvent(passes);
        _context.BeginCamera(target);
        for (var p = 0; p < passes.Count; p++)
        {
            passes[p].ResetConfiguration();
            try
            {
                passes[p].OnCameraSetup(_cameraBuffer, data);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }
        Flush();
        _context.SetTarget(target);
        if (isBase && camera.ClearColor)
            _context.DrawList.ClearTarget(camera.BackgroundColor);
        var next = 0;
        while (next < passes.Count && passes[next].Event < RenderPassEvent.AfterRenderingTransparents)
            RunPass(passes[next++], data);
        for (var d = 0; d < _drawers.Count; d++)
        {
            try
            {
                _drawers[d].DrawForCamera(_context, data);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
            _context.SetTarget(target);
        }
        while (next < passes.Count)
            RunPass(passes[next++], data);
        for (var p = 0; p < passes.Count; p++)
        {
            try
            {
                passes[p].OnCameraCleanup(_cameraBuffer);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }
        Flush();
    }

    private void RunPass(RenderPass pass, in CameraData data)
    {
        try
        {
            if (pass.Target is { } target)
                _context.SetTarget(_context.Resolve(target));
            if (pass.ClearTo is { } color)
                _context.DrawList.ClearTarget(color);
            pass.Execute(_context, data);
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
        _context.SetTarget(_context.CameraTarget);
    }

    private void Flush()
    {
        try
        {
            _context.ExecuteCommandBuffer(_cameraBuffer);
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
        _cameraBuffer.Clear();
    }

    private static void Guard<T>(T item, Action<T, RenderContext> call, RenderContext context)
    {
        try
        {
            call(item, context);
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
    }

    // Insertion sorts: stable, allocation-free, and the lists are short.
    private static void SortByDepth(List<Camera> cameras)
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private static void SortByEvent(List<RenderPass> passes)
    {
        for (var i = 1; i < passes.Count; i++)
        {
            var p = passes[i];
            var j = i - 1;
            while (j >= 0 && passes[j].Event > p.Event)
            {
                passes[j + 1] = passes[j];
                j--;
            }
            passes[j + 1] = p;
        }
    }
}
