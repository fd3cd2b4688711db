using System.Globalization;
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.App.Boot;

/// <summary>
/// The first thing on screen: a dark background, the title and a progress bar with a status line, drawn
/// through the frame's draw list while the behaviour is enabled. Until boot work reports its progress
/// (<see cref="Progress"/>), the bar is indeterminate: a block sweeps across it and back every
/// <see cref="SweepSeconds"/> of unscaled time, and the status line shows no percentage.
/// </summary>
public sealed class BootScreen : Behaviour
{
    public const string Title = "Novaro";

    /// <summary>Seconds the indeterminate block takes to cross the bar and come back.</summary>
    public const double SweepSeconds = 2.0;

    /// <summary>Width of the indeterminate block, as a fraction of the bar.</summary>
    public const float SweepBlock = 0.25f;

    public static readonly ColorRgba Background = new(18, 22, 31);
    public static readonly ColorRgba TitleColor = new(236, 240, 247);
    public static readonly ColorRgba BarFrame = new(120, 130, 150);
    public static readonly ColorRgba BarFill = new(79, 163, 255);

    private IDisposable? _drawer;
    private float? _progress;

    // The status line is formatted again only when it changes, so a settled boot screen allocates nothing per frame.
    private string? _statusLine;
    private string? _statusLineText;
    private float? _statusLineProgress;

    /// <summary>Fraction of the work done, 0 to 1, as boot reports it; null (the start) shows the indeterminate bar.</summary>
    public float? Progress
    {
        get => _progress;
        set => _progress = value is { } p ? Math.Clamp(p, 0, 1) : null;
    }

    /// <summary>The line under the bar; with a reported <see cref="Progress"/> the percentage follows it.</summary>
    public string Status { get; set; } = "正在加载 Loading";

    protected override void OnEnabled() =>
        _drawer = EngineContext.Current.Rendering.AddDrawer("boot screen", Draw);

    protected override void OnDisabled()
    {
        _drawer?.Dispose();
        _drawer = null;
    }

    /// <summary>Where the indeterminate block starts, as a fraction of the bar, at <paramref name="seconds"/> of unscaled time.</summary>
    public static float SweepPosition(double seconds)
    {
        var phase = seconds / SweepSeconds % 1.0;
        var there = phase < 0.5 ? phase * 2 : 2 - phase * 2;
        return (float)there * (1 - SweepBlock);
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
        if (_progress is { } progress)
        {
            fill.Width *= progress;
        }
        else
        {
            var track = fill.Width;
            fill.X += track * SweepPosition(EngineContext.Current.Loop.Clock.UnscaledTime);
            fill.Width = track * SweepBlock;
        }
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
            _statusLine = _progress is { } p ? string.Create(CultureInfo.InvariantCulture, $"{Status} {p * 100:0}%") : Status;
            _statusLineText = Status;
            _statusLineProgress = _progress;
        }
        return _statusLine;
    }
}
