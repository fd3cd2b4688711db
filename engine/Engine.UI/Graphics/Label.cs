using System.Numerics;
using System.Text;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Draws text in its rectangle with the host's font (a TTF atlas holding every codepoint drawn, CJK
/// included). With <see cref="RichText"/> on, <c>b</c>, <c>color</c> and <c>size</c> tags style parts of
/// the text (see <see cref="UI.RichText"/>). Lines break at '\n' and, with <see cref="Wrap"/>, where the next
/// word (or CJK character) would cross the right edge. <see cref="Alignment"/> places the block. Its
/// preferred width is its widest unwrapped line; its preferred height is the height of its lines at the
/// current width.
/// </summary>
/// <remarks>The text is split and measured again only after a change of text, size, style or width; drawing
/// an unchanged label allocates nothing.</remarks>
public sealed class Label : Graphic, ILayoutElement
{
    private readonly List<Piece> _pieces = [];
    private string _text = "";
    private float _fontSize = 14;
    private bool _richText = true;
    private bool _wrap = true;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1;
    private bool _dirty = true;
    private float _laidOutWidth = -1;
    private TextMeasure? _laidOutWith;
    private List<RichText.Run> _runs = [];
    private float _blockHeight;
    private float _unwrappedWidth;

    [TemplateField]
    public string Text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    [TemplateField]
    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, MathF.Max(1, value));
    }

    [TemplateField]
    public bool RichText
    {
        get => _richText;
        set => Change(ref _richText, value);
    }

    /// <summary>Wraps lines at the rectangle's width.</summary>
    [TemplateField]
    public bool Wrap
    {
        get => _wrap;
        set => Change(ref _wrap, value);
    }

    /// <summary>Draws all of the text bold.</summary>
    [TemplateField]
    public bool Bold
    {
        get => _bold;
        set => Change(ref _bold, value);
    }

    [TemplateField]
    public TextAnchor Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>Line height as a multiple of the line's largest font size × 1.2.</summary>
    [TemplateField]
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    public float MinWidth => 0;

    public float PreferredWidth
    {
        get
        {
            EnsureLayout(float.PositiveInfinity);
            return _unwrappedWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight
    {
        get
        {
            EnsureLayout(_wrap && IsAlive ? Rect.Size.X : float.PositiveInfinity);
            return _blockHeight;
        }
    }

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>The lines as laid out for the current width: each piece's text, in reading order (for tests and tools).</summary>
    public IReadOnlyList<string> LaidOutPieces
    {
        get
        {
            EnsureLayout(_wrap ? Rect.Size.X : float.PositiveInfinity);
            var list = new List<string>(_pieces.Count);
            foreach (var p in _pieces)
                list.Add(p.Text);
            return list;
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void Populate(GraphicDrawer drawer)
    {
        var rect = drawer.LocalRect;
        EnsureLayout(_wrap ? rect.Width : float.PositiveInfinity);
        var row = (int)_alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + _blockHeight) / 2,
            _ => rect.Y + _blockHeight,
        };
        var column = (int)_alignment % 3;
        foreach (var p in _pieces)
        {
            var x = rect.X + p.X + column switch
            {
                0 => 0,
                1 => (rect.Width - p.LineWidth) / 2,
                _ => rect.Width - p.LineWidth,
            };
            drawer.Text(p.Text, new Vector2(x, top - p.Y), p.Size, p.Color ?? Color, p.Bold, p.Measured);
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
        SetDrawingDirty();
        if (IsAlive && HasAwoken)
            SetLayoutDirty();
    }

    private void EnsureLayout(float width)
    {
        var measure = EngineContext.CurrentOrNull?.Rendering.MeasureText ?? FrameRenderer.ApproximateMeasure;
        if (!_dirty && _laidOutWidth.Equals(width) && ReferenceEquals(measure, _laidOutWith))
            return;
        if (_dirty)
        {
            _runs = UI.RichText.Parse(_text, _richText);
            _unwrappedWidth = Measure(measure, float.PositiveInfinity, keep: false);
        }
        _dirty = false;
        _laidOutWidth = width;
        _laidOutWith = measure;
        Measure(measure, width, keep: true);
    }

    /// <summary>Lays the runs out at <paramref name="width"/>; answers the widest line and sets the block height (kept when <paramref name="keep"/>).</summary>
    private float Measure(TextMeasure measure, float width, bool keep)
    {
        if (keep)
            _pieces.Clear();
        var widest = 0f;
        var y = 0f;
        var lineStart = keep ? 0 : -1;
        var x = 0f;
        var lineSize = 0f;
        var current = new StringBuilder();
        RichText.Run? currentRun = null;
        var currentX = 0f;

        void FlushPiece()
        {
            if (current.Length == 0 || currentRun is not { } run)
                return;
            if (keep)
            {
                var size = run.Size ?? _fontSize;
                var text = current.ToString();
                _pieces.Add(new Piece(text, currentX, 0, size, run.Color, run.Bold || _bold, measure(text, size), 0));
            }
            current.Clear();
        }

        void EndLine()
        {
            FlushPiece();
            var height = (lineSize > 0 ? lineSize : _fontSize) * 1.2f * _lineSpacing;
            if (keep)
                for (var i = lineStart; i < _pieces.Count; i++)
                    // Smaller pieces sit on the line's baseline (about four fifths down the largest size).
                    _pieces[i] = _pieces[i] with { Y = y + (lineSize - _pieces[i].Size) * 0.8f, LineWidth = x };
            widest = MathF.Max(widest, x);
            y += height;
            x = 0;
            lineSize = 0;
            if (keep)
                lineStart = _pieces.Count;
        }

        foreach (var run in _runs)
        {
            var size = run.Size ?? _fontSize;
            FlushPiece();
            currentRun = run;
            currentX = x;
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    EndLine();
                    currentX = 0;
                    i++;
                    continue;
                }
                var end = NextBreak(text, i);
                var token = text.AsSpan(i, end - i);
                var tokenWidth = measure(token.ToString(), size).X;
                if (x > 0 && x + tokenWidth > width + 0.01f && !char.IsWhiteSpace(token[0]))
                {
                    EndLine();
                    currentX = 0;
                }
                if (x == 0 && char.IsWhiteSpace(token[0]) && width != float.PositiveInfinity && lineStart >= 0 && _pieces.Count > 0 && current.Length == 0 && y > 0)
                {
                    // A space that would open a wrapped line is dropped.
                    i = end;
                    continue;
                }
                if (current.Length == 0)
                    currentX = x;
                current.Append(token);
                x += tokenWidth;
                lineSize = MathF.Max(lineSize, size);
                i = end;
            }
        }
        if (x > 0 || current.Length > 0 || y == 0)
            EndLine();
        _blockHeight = y;
        return widest;
    }

    /// <summary>The end of the word or character starting at <paramref name="start"/>: a run of non-space characters, a run of spaces, or one wide character.</summary>
    private static int NextBreak(string text, int start)
    {
        if (IsWide(text[start]))
            return start + (char.IsHighSurrogate(text[start]) && start + 1 < text.Length ? 2 : 1);
        var space = char.IsWhiteSpace(text[start]);
        var i = start + 1;
        while (i < text.Length && text[i] != '\n' && char.IsWhiteSpace(text[i]) == space && !IsWide(text[i]))
            i++;
        return i;
    }

    private static bool IsWide(char c) => c is >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3' or >= '\uF900' and <= '\uFAFF'
        or >= '\uFF00' and <= '\uFF60' or >= '\uD800' and <= '\uDBFF';

    private readonly record struct Piece(string Text, float X, float Y, float Size, ColorRgba? Color, bool Bold, Vector2 Measured, float LineWidth);
}
