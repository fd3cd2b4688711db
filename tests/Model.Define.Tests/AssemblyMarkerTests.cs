/*
 * Checks that the marker type sits in an assembly whose simple name is Model.Define.
 */
namespace Corvane.Model.Define.Tests;

public sealed class AssemblyMarkerTests
{
    [Fact]
    public void The_marker_names_the_definitions_module() =>
        Assert.Equal("Model.Define", typeof(Corvane.Model.Define.AssemblyMarker).Assembly.GetName().Name);
}
