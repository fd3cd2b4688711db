/*
 * Keeps the README's switch table and Program.Options in step, in both directions. ReadmeRows maps
 * each documented switch to its environment cell; the test then requires a row for each option and
 * an option for each row.
 */
using System.Text.RegularExpressions;
using Novaro.Engine.Hosting;

namespace Novaro.App.Tests;

public sealed class SwitchTableTests
{
    /// <summary>The README's switch table: each row's switches (first column) with its environment column.</summary>
    private static Dictionary<string, string> ReadmeRows()
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Path.Combine(RunScriptTests.RepositoryRoot(), "README.md")))
        {
            // A row such as "| `--name` | `VAR` | text |" splits into three cells, with the
            // leading bar still on the first. A cell that names several switches gives each the
            // same environment text.
            var cells = line.Split(" | ");
            if (!line.StartsWith("| `--", StringComparison.Ordinal) || cells.Length < 3)
                continue;
            foreach (Match name in Regex.Matches(cells[0], "`(--[a-z-]+)"))
                rows[name.Groups[1].Value] = cells[1];
        }
        return rows;
    }

    [Fact]
    public void The_readme_lists_every_switch_with_its_environment_variable()
    {
        var rows = ReadmeRows();

        Assert.All(Program.Options, option =>
        {
            Assert.True(rows.TryGetValue(option.Name, out var environment), $"README has no row for {option.Name}");
            // The closing backtick is left out of the search, so the cell may go on after the
            // variable's name, for example with a value.
            if (option.EnvironmentVariable is { } variable)
                Assert.Contains($"`{variable}", environment, StringComparison.Ordinal);
            else if (option != EngineSettings.OfflineOption)
                Assert.Equal("—", environment);
        });
        Assert.Empty(rows.Keys.Except(Program.Options.Select(o => o.Name)));
    }
}
