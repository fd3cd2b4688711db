namespace Novaro.App.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void The_app_assembly_is_an_executable() =>
        Assert.NotNull(typeof(Novaro.App.Program).Assembly.EntryPoint);
}
