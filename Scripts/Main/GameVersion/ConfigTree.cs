using System.Globalization;

namespace Corvane;

/// <summary>
/// A configuration tree: named sections of string values by key. It is read from a small text form, one
/// "[Section]" line starting each section and "key=value" lines below it ('#' or ';' start a comment line), or
/// built from sections given in code.
/// </summary>
public sealed class ConfigTree
{
    private readonly Dictionary<string, Dictionary<string, string>> m_Sections = new(StringComparer.Ordinal);

    public IEnumerable<string> SectionNames => m_Sections.Keys;

    /// <summary>The value of <paramref name="key"/> in <paramref name="section"/>, or null when either is missing.</summary>
    public string? GetValue(string section, string key) =>
        m_Sections.TryGetValue(section, out var values) && values.TryGetValue(key, out var value) ? value : null;

    /// <summary>Sets a value, making the section when needed.</summary>
    public void SetValue(string section, string key, string value)
    {
        if (!m_Sections.TryGetValue(section, out var values))
            m_Sections[section] = values = new Dictionary<string, string>(StringComparer.Ordinal);
        values[key] = value;
    }

    public bool HasSection(string section) => m_Sections.ContainsKey(section);

    /// <summary>Reads the text form. Lines outside a section and lines without '=' are ignored.</summary>
    public static ConfigTree Parse(string text)
    {
        var tree = new ConfigTree();
        string? section = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';')
                continue;
            if (line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim();
                if (!tree.m_Sections.ContainsKey(section))
                    tree.m_Sections[section] = new Dictionary<string, string>(StringComparer.Ordinal);
                continue;
            }
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (section is null || eq <= 0)
                continue;
            tree.SetValue(section, line[..eq].Trim(), line[(eq + 1)..].Trim());
        }
        return tree;
    }

    /// <summary>The value parsed as a decimal int, or 0 when missing or not a number.</summary>
    internal int GetInt(string section, string key) =>
        int.TryParse(GetValue(section, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
