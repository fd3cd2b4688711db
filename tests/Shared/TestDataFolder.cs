using System.Runtime.CompilerServices;

namespace Novaro.Tests;

/// <summary>
/// Points the engine's default data folder at a folder of this test process, so no test writes
/// preferences or data files into the real per-user folder.
/// </summary>
internal static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(
        System.IO.Path.GetTempPath(), "novaro-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [ModuleInitializer]
    internal static void Install() => Environment.SetEnvironmentVariable("NOVARO_DATA_DIR", Path);
}
