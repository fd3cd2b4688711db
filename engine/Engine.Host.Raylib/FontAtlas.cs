using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Novaro.Engine.Diagnostics;
using Raylib_cs;

namespace Novaro.Engine.Host.Raylib;

/// <summary>
/// The window host's text font: a system font that covers Chinese and Japanese, found through fontconfig,
/// rasterised into an atlas that holds every codepoint drawn so far. A text with a codepoint not yet in the
/// atlas rebuilds it with the union, so the atlas always holds every codepoint used. Without a usable font
/// the native default font (Latin only) is used and a warning is logged once.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales from it.</summary>
    private const int AtlasSize = 96;

    private const float SpacingFactor = 0.02f;

    /// <summary>Empty pixels around each glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    private const int GlyphPadding = 4;

    private readonly HashSet<int> _codepoints = [];
    private readonly byte[]? _fontData;
    private Font _font;
    private bool _ownsFont;

    public FontAtlas()
    {
        for (var c = 32; c < 127; c++)
            _codepoints.Add(c);
        foreach (var path in CandidateFiles())
        {
            var data = ReadFontData(path);
            if (data is null)
                continue;
            _fontData = data;
            if (Build())
            {
                FontFile = path;
                return;
            }
            _fontData = null;
        }
        _font = Raylib_cs.Raylib.GetFontDefault();
        EngineConsole.Warning("[Font] no CJK-capable system font could be loaded (fontconfig: fc-list :lang=zh); falling back to the built-in font, which draws Latin text only");
    }

    /// <summary>The font file in use, or null when the built-in font is used.</summary>
    public string? FontFile { get; }

    public Font Font => _font;

    /// <summary>Letter spacing used for both drawing and measuring, proportional to the size.</summary>
    public static float Spacing(float fontSize) => SpacingFactor * fontSize;

    /// <summary>Makes sure every codepoint of <paramref name="text"/> is in the atlas.</summary>
    public void Require(string text)
    {
        if (_fontData is null)
            return;
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            added |= rune.Value >= 32 && _codepoints.Add(rune.Value);
        if (added && !Build())
            EngineConsole.Warning("[Font] rebuilding the font atlas failed; keeping the previous one");
    }

    public Vector2 Measure(string text, float fontSize)
    {
        Require(text);
        return Raylib_cs.Raylib.MeasureTextEx(_font, text, fontSize, Spacing(fontSize));
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib_cs.Raylib.UnloadFont(_font);
        _ownsFont = false;
    }

    /// <summary>
    /// Rasterises every codepoint and packs the glyphs into one texture. The native loader's own packing
    /// guesses the atlas size and drops glyphs that do not fit, so the glyphs are packed here in shelves on
    /// an atlas sized to hold them all.
    /// </summary>
    private unsafe bool Build()
    {
        var codepoints = _codepoints.Order().ToArray();
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = _fontData)
        fixed (int* wanted = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, _fontData!.Length, AtlasSize, wanted, count, FontType.Default);
        if (glyphs == null)
            return false;

        var places = new (int X, int Y)[count];
        var area = 0L;
        for (var i = 0; i < count; i++)
            area += (long)(glyphs[i].Image.Width + 2 * GlyphPadding) * (glyphs[i].Image.Height + 2 * GlyphPadding);
        var width = 256;
        while ((long)width * width < area * 2)
            width *= 2;
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < count; i++)
        {
            var w = glyphs[i].Image.Width + 2 * GlyphPadding;
            var h = glyphs[i].Image.Height + 2 * GlyphPadding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = Math.Max(1, y + shelf);

        // Grey-alpha: white everywhere, the glyph's coverage as alpha. Freed by UnloadImage, so the native allocator.
        var pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2));
        NativeMemory.Clear(pixels, (nuint)(width * height * 2));
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var left = places[i].X + GlyphPadding;
            var top = places[i].Y + GlyphPadding;
            recs[i] = new Rectangle(left, top, image.Width, image.Height);
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale)
                continue;
            var source = (byte*)image.Data;
            for (var row = 0; row < image.Height; row++)
            {
                for (var col = 0; col < image.Width; col++)
                {
                    var at = ((top + row) * width + left + col) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = source[row * image.Width + col];
                }
            }
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(glyphs, count);
            return false;
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Dispose();
        _font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        _ownsFont = true;
        return true;
    }

    private static byte[]? ReadFontData(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            return FontCollection.IsCollection(data) ? FontCollection.FirstFace(data) : data;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Fonts fontconfig says cover Chinese, the preferred family first, then single-font files before collections.</summary>
    private static IEnumerable<string> CandidateFiles()
    {
        var preferred = RunFontconfig("fc-match", "-f", "%{file}", "WenQuanYi Micro Hei:lang=zh");
        var covering = RunFontconfig("fc-list", ":lang=zh", "file")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.TrimEnd(':').Trim())
            .Where(File.Exists)
            .ToList();
        // fc-match always answers something; it counts only when it also covers Chinese.
        if (covering.Contains(preferred))
            yield return preferred;
        foreach (var file in covering.OrderBy(f => f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)).ThenBy(f => f, StringComparer.Ordinal))
            if (file != preferred)
                yield return file;
    }

    private static string RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start);
            if (process is null)
                return string.Empty;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return string.Empty; // fontconfig is not installed
        }
    }
}
