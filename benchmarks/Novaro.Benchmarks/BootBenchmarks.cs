using System.Diagnostics;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>
/// Boot to the game's entry point with the content cached, headless (the built client as a child process against the
/// dev server on 127.0.0.1, until <c>--exit-after-boot</c> ends it): the whole chain against the same boot with the
/// content path request and the content-server search skipped by the developer override file (the portal search
/// still runs). The frames of each run are printed at the end; goal: the checks cost at most 30 frames, which at 60
/// frames per second is half a second on top of a boot of about two.
/// </summary>
/// <remarks>
/// Both sides skip the boot screen's logo sequence (<c>--skip-logos</c>): its paced seconds would otherwise be most
/// of either boot and hide what the checks cost. That switch is for development builds, so the set-up builds the
/// client optimised as a development build (<c>-p:DevelopmentBuild=true</c>) into a folder of its own and runs that.
/// Needs the sample content: <c>content/build.sh</c> (or <c>./run.sh</c>) builds it.
/// </remarks>
public partial class BootBenchmarks
{
    private string _folder = "";
    private DevServer.DevServer? _server;
    private string _contentKey = "";
    private string _resources = "";
    private string _client = "";
    private readonly Dictionary<string, int> _frames = [];

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        var remote = Path.Combine(root, "content", "out", "package", "remote");
        if (!File.Exists(Path.Combine(remote, "PackageManifest_DefaultPackage.version")))
            Process.Start("bash", Path.Combine(root, "content", "build.sh"))!.WaitForExit();
        _contentKey = File.ReadAllText(Path.Combine(root, ".devkeys", "content-signing.key.pub")).Trim();
        _folder = Directory.CreateTempSubdirectory("novaro-bench-boot-").FullName;
        _server = DevServer.DevServer.StartAsync(new DevServer.DevServerOptions
        {
            ContentFolder = remote, KeysFolder = Path.Combine(_folder, "keys"), SettingsOverridePath = Path.Combine(_folder, "settings.json"),
        }).GetAwaiter().GetResult();
        _client = BuildDevelopmentClient(root);
        // The run gets a resources folder of its own, with the dev server's addresses and keys as built-in settings.
        var builtIn = Path.Combine(Path.GetDirectoryName(_client)!, "Resources");
        _resources = Path.Combine(_folder, "resources");
        foreach (var file in Directory.EnumerateFiles(builtIn, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_resources, Path.GetRelativePath(builtIn, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var config = AppConfig.FromJson(File.ReadAllText(Path.Combine(_resources, "AppConfig.json")));
        config.serverListHttp = [_server.PortalUrl];
        config.cdnServer = [_server.CdnBaseUrl];
        config.portalPublicKey = _server.Keys.PortalPublicBase64;
        config.contentPublicKey = _contentKey;
        File.WriteAllText(Path.Combine(_resources, "AppConfig.json"), System.Text.Json.JsonSerializer.Serialize(new
        {
            config.channelName, config.platform, config.resource_type, config.supportLanguages, config.defaultLang,
            config.serverListHttp, config.cdnServer, config.portalPublicKey, config.contentPublicKey, version = "1.0.0",
        }));
        Directory.CreateDirectory(Path.Combine(_folder, "skip"));
        File.WriteAllText(Path.Combine(_folder, "skip", "local_cdn.txt"), _server.ContentBaseUrl);
        // Both data folders start with the content cached.
        Boot("full");
        Boot("skip");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (name, frames) in _frames)
            Console.WriteLine($"// boot frames ({name}): {frames}");
        _server?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int CachedBootWithoutServerChecks() => Boot("skip");

    [Benchmark]
    [Goal(1.25)]
    public int CachedBoot() => Boot("full");

    private int Boot(string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
        {
            _client, "--headless", "--exit-after-boot", "--skip-logos", "--language", "en",
            "--data", Path.Combine(_folder, data), "--resources", _resources,
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = errors.Result;
        if (process.ExitCode != 0 || Frames().Match(output) is not { Success: true } match)
            throw new InvalidOperationException($"the boot did not hand over (exit {process.ExitCode}):\n{output}");
        var frames = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        _frames[data] = frames;
        return frames;
    }

    /// <summary>Builds the client optimised as a development build, apart from the benchmarks' own outputs; answers its entry assembly.</summary>
    private static string BuildDevelopmentClient(string root)
    {
        var artifacts = Path.Combine(root, "benchmarks", "BenchmarkDotNet.Artifacts", "development-client");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var arg in new[]
        {
            "build", Path.Combine(root, "app", "Novaro.App.csproj"), "-c", "Release", "-p:DevelopmentBuild=true",
            "--artifacts-path", artifacts, "-nologo", "-v", "quiet",
        })
            start.ArgumentList.Add(arg);
        using (var build = Process.Start(start)!)
        {
            build.WaitForExit();
            if (build.ExitCode != 0)
                throw new InvalidOperationException($"building the development client failed (exit {build.ExitCode})");
        }
        var client = Path.Combine(artifacts, "bin", "Novaro.App", "release", "Novaro.App.dll");
        return File.Exists(client) ? client : throw new InvalidOperationException("the development client is not at " + client);
    }

    [GeneratedRegex(@"\[Headless\] stopped after ([0-9]+) frames")]
    private static partial Regex Frames();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Novaro.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
