/*
 * Compares the "## Frame order" section of ARCHITECTURE.md with the FrameStage enum and the
 * StepOrder constants. The section is found by walking up to the repository root, read once, and
 * then parsed two ways: numbered items give the stages, and table rows give the step positions.
 * The layout of that Markdown is therefore part of the contract, and a change to a stage or
 * constant has to be made in both places.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tests.Loop;

/// <summary>The frame order in ARCHITECTURE.md is read by newcomers as the truth: these keep it the code's.</summary>
public sealed partial class ArchitectureDocumentTests
{
    /// <summary>
    /// Read once, in the static initializer, so a missing document or heading fails the tests of
    /// this class together.
    /// </summary>
    private static readonly string[] s_section = FrameOrderSection();

    [Fact]
    public void The_documented_stages_are_the_frame_stages_in_run_order()
    {
        var documented = s_section.Select(l => StageItem().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();

        Assert.Equal(Enum.GetValues<FrameStage>().Order().Select(s => s.ToString()), documented);
    }

    [Fact]
    public void The_documented_positions_are_the_step_order_constants_with_their_values()
    {
        // Both sides are sorted by text because only the name and value pairs matter here; the
        // order of the rows has its own test.
        var documented = Rows().Select(r => $"{r.Name} = {r.Value}").Order(StringComparer.Ordinal);
        var code = typeof(StepOrder).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .Select(f => $"{f.Name} = {(int)f.GetRawConstantValue()!}")
            .Order(StringComparer.Ordinal);

        Assert.Equal(code, documented);
    }

    [Fact]
    public void The_documented_positions_run_lowest_first_and_name_real_stages()
    {
        var rows = Rows();
        // Only values are compared, so rows that share a value may stand in either order.
        Assert.Equal(rows.Select(r => r.Value).Order(), rows.Select(r => r.Value));
        foreach (var row in rows)
        {
            var stages = Backticked().Matches(row.Stages).Select(m => m.Groups[1].Value).ToList();
            // A row must name at least one stage in backticks, or say exactly "every stage".
            Assert.True(stages.Count > 0 || row.Stages.Trim() == "every stage", $"{row.Name}: no stage named in \"{row.Stages}\"");
            Assert.All(stages, s => Assert.True(Enum.TryParse<FrameStage>(s, out _), $"{row.Name}: \"{s}\" is not a frame stage"));
        }
    }

    private sealed record Row(string Name, int Value, string Stages);

    /// <summary>
    /// Takes the lines that open with a backticked first cell, which passes over the table's header
    /// and separator lines.
    /// </summary>
    private static List<Row> Rows()
    {
        var rows = new List<Row>();
        foreach (var line in s_section)
        {
            if (!line.StartsWith("| `", StringComparison.Ordinal))
                continue;
            // A row such as "| `A` | `1` | `B` |" splits into five cells, the first and last
            // empty, so the columns sit at indexes 1 to 3.
            var cells = line.Split('|');
            Assert.True(cells.Length >= 5, "a position row has too few cells: " + line);
            var value = cells[2].Trim().Trim('`');
            rows.Add(new Row(
                cells[1].Trim().Trim('`'),
                value == "int.MinValue" ? int.MinValue : value == "int.MaxValue" ? int.MaxValue : int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                cells[3]));
        }
        // Without this, a changed table layout that matched no line would let the row order test
        // pass on an empty list.
        Assert.NotEmpty(rows);
        return rows;
    }

    private static string[] FrameOrderSection()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "ARCHITECTURE.md"));
        var start = Array.IndexOf(lines, "## Frame order");
        Assert.True(start >= 0, "ARCHITECTURE.md has no \"## Frame order\" section");
        // The section ends at the next second-level heading or at the end of the document; "### "
        // headings do not match and stay inside.
        var end = Array.FindIndex(lines, start + 1, l => l.StartsWith("## ", StringComparison.Ordinal));
        return lines[(start + 1)..(end < 0 ? lines.Length : end)];
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds Novaro.sln, so the result does not
    /// depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Novaro.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Novaro.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// "1. `Update`" yields Update; the anchor leaves out indented items.
    /// </summary>
    [GeneratedRegex(@"^\d+\. `(\w+)`")]
    private static partial Regex StageItem();

    [GeneratedRegex(@"`(\w+)`")]
    private static partial Regex Backticked();
}
