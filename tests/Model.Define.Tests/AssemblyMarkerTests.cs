namespace Novaro.Define.Tests;

public sealed class AssemblyMarkerTests
{
    [Fact]
    public void The_marker_names_the_definitions_module() =>
        Assert.Equal("Model.Define", typeof(Novaro.Define.AssemblyMarker).Assembly.GetName().Name);
}
