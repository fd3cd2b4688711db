using System.Globalization;
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.App.Boot;

/// <summary>
/// The first thing on screen: a dark background, the title and a progress bar with a status line, drawn
/// through the frame's draw list while the behaviour is enabled. Until boot work reports progress, the bar
/// fills by itself over <see cref="AutoFillSeconds"/> of unscaled time.
/// </summary>
public sealed class BootScreen : Behaviour
{
    public const string Title = "Novaro";

    public static readonly ColorRgba Background = new(18, 22, 31);
    public static readonly ColorRgba TitleColor = new(236, 240, 247);
    public static readonly ColorRgba BarFrame = new(120, 130, 150);
    public static readonly ColorRgba BarFill = new(79, 163, 255);

    private IDisposable? _drawer;
    private float _progress;

    // The status line is formatted again only when it changes, so a settled boot screen allocates nothing per frame.
    private string? _statusLine;
    private string? _statusLineText;
    private float _statusLineProgress;

    /// <summary>Seconds the bar takes to fill on its own; 0 leaves the bar to <see cref="Progress"/>.</summary>
    public double AutoFillSeconds { get; set; } = 3;

    /// <summary>Fraction of the bar filled, 0 to 1.</summary>
    public float Progress
    {
        get => _progress;
        set => _progress = Math.Clamp(value, 0, 1);
    }

    /// <summary>The line under the bar; the percentage follows it.</summary>
    public string Status { get; set; } = "正在加载 Loading";

    protected override void OnEnabled() =>
        _drawer = EngineContext.Current.Rendering.AddDrawer("boot screen", Draw);

    protected override void OnDisabled()
    {
        _drawer?.Dispose();
        _drawer = null;
    }

    protected override void OnUpdate()
    {
        if (AutoFillSeconds > 0)
            Progress += (float)(EngineContext.Current.Loop.Clock.UnscaledDeltaTime / AutoFillSeconds);
    }

    private void Draw(DrawList draw)
    {
        var surface = EngineContext.Current.Rendering.SurfaceSize;
        var layout = BootScreenLayout.For(surface.X, surface.Y);
        draw.ClearColor = Background;

        var titleSize = draw.MeasureText(Title, layout.TitleFontSize);
        draw.DrawText(Title, new Vector2((surface.X - titleSize.X) / 2, layout.TitleTop), layout.TitleFontSize, TitleColor);

        var bar = layout.Bar;
        var inset = MathF.Max(2, bar.Height / 4);
        var fill = bar;
        fill.Inflate(-inset, -inset);
        fill.Width *= _progress;
        if (fill.Width > 0)
            draw.FillRectangle(fill, BarFill);
        draw.OutlineRectangle(bar, BarFrame, thickness: MathF.Max(1, inset / 2));

        var status = StatusLine();
        var statusSize = draw.MeasureText(status, layout.StatusFontSize);
        draw.DrawText(status, new Vector2((surface.X - statusSize.X) / 2, bar.Bottom + layout.StatusFontSize * 0.6f),
            layout.StatusFontSize, TitleColor);
    }

    private string StatusLine()
    {
        if (_statusLine is null || !ReferenceEquals(_statusLineText, Status) || _statusLineProgress != _progress)
        {
            _statusLine = string.Create(CultureInfo.InvariantCulture, $"{Status} {_progress * 100:0}%");
            _statusLineText = Status;
            _statusLineProgress = _progress;
        }
        return _statusLine;
    }
}
