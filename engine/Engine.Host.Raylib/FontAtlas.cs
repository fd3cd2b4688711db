using System.Diagnostics;
using System.Numerics;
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

    private bool Build()
    {
        var codepoints = _codepoints.Order().ToArray();
        var font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", _fontData!, AtlasSize, codepoints, codepoints.Length);
        // A failed load answers the built-in font, recognisable by its texture.
        if (font.GlyphCount == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
            return false;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Dispose();
        _font = font;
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
