using System.Text.Json.Nodes;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Hosting;
using Novaro.Tools.ContentBuilder;

namespace Novaro.Benchmarks.Infrastructure;

/// <summary>Content packages for the benchmarks that run the real asset service, and the bounded frame wait they share.</summary>
internal static class ContentResources
{
    /// <summary>
    /// Builds <paramref name="contentFolder"/> (with its tags.json) into a package under <paramref name="folder"/> and answers
    /// its built-in folder, with an AppConfig that trusts the package's signing key: the resources folder of a headless host.
    /// </summary>
    public static string Build(string folder, string contentFolder)
    {
        var key = SignedManifest.NewPrivateKey();
        var built = ContentPackageBuilder.Build(new BuildOptions
        {
            ContentFolder = contentFolder,
            OutputFolder = Path.Combine(folder, "out"),
            Version = "1.0.0",
            PrivateKey = key,
            Scramble = false,
            BuiltinTags = ["*"],
        });
        var resources = built.BuiltinFolder;
        var appConfig = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfig.json")))!;
        appConfig["contentPublicKey"] = Convert.ToBase64String(SignedManifest.PublicKeyOf(key));
        File.WriteAllText(Path.Combine(resources, "AppConfig.json"), appConfig.ToJsonString());
        return resources;
    }

    /// <summary>Steps frames (a bounded number, letting pool threads in now and then) until the task has ended, then rethrows its failure.</summary>
    public static void Wait(HeadlessHost host, Task task)
    {
        for (var i = 0; !task.IsCompleted && i < 1_000_000; i++)
        {
            host.Step();
            if ((i & 63) == 63)
                Thread.Yield();
        }
        task.GetAwaiter().GetResult();
    }
}
