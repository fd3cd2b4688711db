namespace Novaro.Engine.Hosting;

/// <summary>
/// One row of a command-line table: the switch, whether it takes a value (and how the usage line names it), the
/// environment variable that sets it when the command line does not, whether only a development build accepts it,
/// and its help text. The parser and the usage line are both made from the table, so they cannot disagree.
/// </summary>
/// <param name="Name">The switch, with its leading "--".</param>
/// <param name="ValueName">How the usage line names the value ("N", "DIR", "en|zh"); null makes the switch a flag, which refuses a value.</param>
/// <param name="EnvironmentVariable">The variable read when the switch is not on the command line; null when there is none.</param>
/// <param name="DevelopmentOnly">Refused by a release build.</param>
/// <param name="Help">One line for people reading the table.</param>
public sealed record CommandLineOption(string Name, string? ValueName, string? EnvironmentVariable, bool DevelopmentOnly, string Help)
{
    /// <summary>The switch takes no value.</summary>
    public bool IsFlag => ValueName is null;

    /// <summary>The usage line's form of this switch: "[--frames N]".</summary>
    public string UsageText => IsFlag ? $"[{Name}]" : $"[{Name} {ValueName}]";
}

/// <summary>
/// The values a command line gives, from <see cref="CommandLine.Parse"/>. A value from the command line and one from
/// the environment are kept apart: the command line is strict, while a reader may ignore an environment value it
/// cannot parse.
/// </summary>
public sealed class CommandLineValues
{
    private readonly Dictionary<string, string> _arguments;
    private readonly Func<string, string?> _environment;

    internal CommandLineValues(Dictionary<string, string> arguments, Func<string, string?> environment)
    {
        _arguments = arguments;
        _environment = environment;
    }

    /// <summary>The value given on the command line (the last one when a switch repeats); "" for a flag that is given; null when absent.</summary>
    public string? Argument(string name) => _arguments.GetValueOrDefault(name);

    /// <summary>The value of <paramref name="option"/>'s environment variable; null when it has none, or it is unset or empty.</summary>
    public string? Environment(CommandLineOption option) =>
        option.EnvironmentVariable is { } variable && _environment(variable) is { Length: > 0 } value ? value : null;

    /// <summary>Whether flag <paramref name="option"/> is on: given on the command line, or its variable is "1" or "true".</summary>
    public bool Flag(CommandLineOption option) =>
        _arguments.ContainsKey(option.Name) || Environment(option) is "1" or "true";

    /// <summary>Reads a variable that belongs to no switch; the same source as every other value.</summary>
    public string? Variable(string name) => _environment(name) is { Length: > 0 } value ? value : null;
}

/// <summary>Parses a command line against a table of <see cref="CommandLineOption"/>s and writes its usage line.</summary>
public static class CommandLine
{
    /// <summary>
    /// Reads <paramref name="args"/> against <paramref name="options"/>. The command line is strict: an unknown switch,
    /// a value with no switch before it, a flag given a value ("--headless=yes"), a switch without its value (the
    /// end of the line, or another switch in its place), an empty value, and a development-only switch given to a
    /// release build all fail with an <see cref="ArgumentException"/> naming the switch. A value may follow its switch
    /// after "=" ("--frames=5").
    /// </summary>
    public static CommandLineValues Parse(
        IReadOnlyList<CommandLineOption> options, IReadOnlyList<string> args, Func<string, string?>? environment = null, bool developmentBuild = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(args);
        var byName = options.ToDictionary(o => o.Name, StringComparer.Ordinal);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!byName.TryGetValue(arg, out var option))
                throw new ArgumentException(arg.StartsWith('-')
                    ? $"unknown switch \"{arg}\""
                    : $"unexpected argument \"{arg}\" (every value follows its switch)");
            if (option.DevelopmentOnly && !developmentBuild)
                throw new ArgumentException($"{arg} is for development builds only; a release build uses its built-in settings");
            if (option.IsFlag)
            {
                if (inline is not null)
                    throw new ArgumentException($"{arg} takes no value");
                values[arg] = "";
                continue;
            }
            var value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value ({arg} {option.ValueName})");
                value = args[++i];
            }
            if (string.IsNullOrWhiteSpace(value))
                throw new ArgumentException($"{arg} needs a value that is not empty ({arg} {option.ValueName})");
            values[arg] = value;
        }
        return new CommandLineValues(values, environment ?? System.Environment.GetEnvironmentVariable);
    }

    /// <summary>The one usage line: "usage: PROGRAM [--a] [--b N] …", in table order; development-only switches only when <paramref name="developmentBuild"/>.</summary>
    public static string Usage(string program, IEnumerable<CommandLineOption> options, bool developmentBuild = true) =>
        $"usage: {program} " + string.Join(' ', options.Where(o => developmentBuild || !o.DevelopmentOnly).Select(o => o.UsageText));
}
