/*
 * Checks that the assembly holding AssemblyMarker has the simple name Novaro.Model.
 */
namespace Novaro.Model.Tests;

public sealed class AssemblyMarkerTests
{
    [Fact]
    public void The_marker_names_the_entity_framework_module() =>
        Assert.Equal("Novaro.Model", typeof(AssemblyMarker).Assembly.GetName().Name);
}
