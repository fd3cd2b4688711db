using System.Text.Json;

namespace Novaro.DevServer.Tests;

public sealed class DependencyTests
{
    [Fact]
    public void The_server_takes_the_portal_s_protocol_texts_and_nothing_of_the_client()
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Novaro.DevServer.deps.json")));
        var libraries = deps.RootElement.GetProperty("targets").EnumerateObject().First().Value;
        var server = libraries.EnumerateObject().Single(l => l.Name.StartsWith("Novaro.DevServer/", StringComparison.Ordinal)).Value;

        var ours = server.GetProperty("dependencies").EnumerateObject().Select(d => d.Name).Where(n => n.StartsWith("Novaro.", StringComparison.Ordinal));

        Assert.Equal(["Novaro.PortalProtocol"], ours);
        Assert.All(typeof(PortalSettings).Assembly.GetReferencedAssemblies(), a => Assert.StartsWith("System.", a.Name, StringComparison.Ordinal));
    }
}
