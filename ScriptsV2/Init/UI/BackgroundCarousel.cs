using System.Globalization;
using Novaro.Engine.Assets;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The boot screen's background slideshow: while running it shows a random picture of the numbered set every
/// <c>_interval</c> seconds, cross-faded over <c>_fadeDuration</c> seconds. Failures are written to the console and
/// the slideshow goes on.
/// </summary>
/// <remarks>
/// Pictures are loaded through the asset package at "Assets/Res/Textures/DynamicSingleTextures/Init/{n}.png". The
/// boot screen ships its pictures with the app, so a location the package does not hold (or no package yet) is read
/// from the same path in the built-in resources. Load handles are not released.
/// </remarks>
public sealed class BackgroundCarousel : Behaviour
{
    public const string ImageLocation = "Assets/Res/Textures/DynamicSingleTextures/Init/{0}.png";

    // Inspector fields: the template sets them.
#pragma warning disable CS0649, IDE0044
    [TemplateField] private Image _bg = null!;
    [TemplateField] private float _fadeDuration = 1;
    [TemplateField] private float _interval = 5;
    [TemplateField] private int _minIndex = 1;
    [TemplateField] private int _maxIndex = 6;
    [TemplateField] private bool _isRunning;
#pragma warning restore CS0649, IDE0044

    private readonly Dictionary<string, Sprite> _builtin = [];

    public bool IsRunning => _isRunning;

    /// <summary>The picture on screen.</summary>
    public Sprite? Current => _bg?.Sprite;

    public void StartCarousel()
    {
        if (_isRunning)
            return;
        _isRunning = true;
        RunCarouselAsync();
    }

    public void StopCarousel() => _isRunning = false;

    protected override void OnDestroyed()
    {
        _isRunning = false;
        foreach (var sprite in _builtin.Values)
            sprite.Texture.Dispose();
        _builtin.Clear();
    }

    private async void RunCarouselAsync()
    {
        try
        {
            while (_isRunning)
            {
                try
                {
                    var n = Random.Shared.Next(_minIndex, _maxIndex + 1);
                    var sprite = await LoadSpriteAsync(string.Format(CultureInfo.InvariantCulture, ImageLocation, n));
                    if (sprite is not null && _bg is not null)
                        await CrossFadeToSprite(sprite, _fadeDuration);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "BackgroundCarousel Load Error: {0}", e));
                }
                await FrameTasks.Delay((int)(_interval * 1000), cancellation: Lifetime);
            }
        }
        catch (OperationCanceledException)
        {
            // The screen went away.
        }
    }

    private async Task<Sprite?> LoadSpriteAsync(string path)
    {
        if (AssetSystem.DefaultPackage is { InitializeStatus: OperationStatus.Succeeded } package && package.CheckLocationValid(path))
        {
            try
            {
                var sprite = await AssetPackageEx.LoadAssetAsync<Sprite>(path);
                Lifetime.ThrowIfCancellationRequested();
                return sprite;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                EngineConsole.Error("Failed to load sprite: " + path);
                return null;
            }
        }
        if (_builtin.TryGetValue(path, out var cached))
            return cached;
        var bytes = EngineContext.Current.Application.Resources.LoadBytes(path);
        if (bytes is null)
        {
            EngineConsole.Error("Failed to load sprite: " + path);
            return null;
        }
        return _builtin[path] = Sprite.Whole(Texture.FromEncoded(bytes, Path.GetFileNameWithoutExtension(path)));
    }

    private async Task CrossFadeToSprite(Sprite newSprite, float duration)
    {
        if (_bg.Sprite is null)
        {
            _bg.Sprite = newSprite;
            _bg.Color = ColorRgba.White;
            return;
        }
        var rect = RectTransform.Create("TempBG", _bg.Transform);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = rect.OffsetMax = System.Numerics.Vector2.Zero;
        var temp = rect.SceneObject.AddComponent<Image>();
        temp.Sprite = newSprite;
        temp.Color = ColorRgba.White with { A = 0 };
        temp.RaycastTarget = false;
        try
        {
            var clock = EngineContext.Current.Loop.Clock;
            var t = 0f;
            while (t < duration)
            {
                t += (float)clock.DeltaTime;
                var a = Math.Clamp(t / duration, 0, 1);
                temp.Color = ColorRgba.White with { A = (byte)MathF.Round(a * 255) };
                _bg.Color = ColorRgba.White with { A = (byte)MathF.Round((1 - a) * 255) };
                await FrameTasks.NextFrame(Lifetime);
            }
            _bg.Sprite = newSprite;
            _bg.Color = ColorRgba.White;
        }
        finally
        {
            if (rect.SceneObject.IsAlive)
                rect.SceneObject.Destroy();
        }
    }
}
