using Novaro.Engine.Hosting;

namespace Novaro.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var settings = EngineSettings.FromEnvironment(args);
        using var host = new HeadlessHost(settings);
        host.RunToEnd(settings.Frames ?? 1);
        return 0;
    }
}
