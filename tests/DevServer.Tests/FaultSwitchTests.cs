namespace Novaro.DevServer.Tests;

public sealed class FaultSwitchTests
{
    // Each row: the command-line text, and the route and fault it reads as (the fault as Describe writes it).
    [Theory]
    [InlineData("/cdn/main/ui.bundle=drop-mid-body", "/cdn/main/ui.bundle", "drop-mid-body")]
    [InlineData("/cdn/=truncate:100", "/cdn/", "truncate:100")]
    [InlineData("/cdn/main/a=corrupt-byte:0*2", "/cdn/main/a", "corrupt-byte:0*2")]
    [InlineData("/cdn/=stall:5000", "/cdn/", "stall:5000")]
    [InlineData("/v2/bootstrap/=status", "/v2/bootstrap/", "status:500")]
    [InlineData("/v2/bootstrap/content=status:404*1", "/v2/bootstrap/content", "status:404*1")]
    [InlineData("/cdn/=ignore-range", "/cdn/", "ignore-range")]
    [InlineData("/=status:503", "/", "status:503")]
    public void A_fault_reads_from_its_command_line_form(string text, string route, string described)
    {
        var (prefix, fault) = FaultSwitch.ParseSwitch(text);
        Assert.Equal((route, described), (prefix, FaultSwitch.Describe(fault)));
    }

    [Fact]
    public void The_parts_land_in_the_fault()
    {
        var (_, fault) = FaultSwitch.ParseSwitch("/cdn/=drop-mid-body:123*4");
        Assert.Equal((FaultKind.DropMidBody, 123L, 4), (fault.Kind, fault.AtByte, fault.Times));
        Assert.Equal(int.MaxValue, FaultSwitch.ParseSwitch("/cdn/=stall").Fault.Times);
        Assert.Null(FaultSwitch.ParseSwitch("/cdn/=stall").Fault.AtByte);
    }

    // Each row: a refused text, and a piece of the reason.
    [Theory]
    [InlineData("", "ROUTE=KIND")]
    [InlineData("drop-mid-body", "ROUTE=KIND")]
    [InlineData("=drop-mid-body", "ROUTE=KIND")]
    [InlineData("cdn=drop-mid-body", "does not begin with")]
    [InlineData("/c dn=stall", "holds blanks")]
    [InlineData("/cdn=", "no fault kind \"\"")]
    [InlineData("/cdn=DropMidBody", "the kinds are drop-mid-body, truncate, corrupt-byte, stall, status, ignore-range")]
    [InlineData("/cdn=status:99", "99 is not an HTTP status")]
    [InlineData("/cdn=status:600", "600 is not an HTTP status")]
    [InlineData("/cdn=status:abc", "N is a whole number")]
    [InlineData("/cdn=truncate:-1", "N is a whole number")]
    [InlineData("/cdn=truncate:", "N is a whole number")]
    [InlineData("/cdn=truncate*0", "TIMES is a whole number of at least 1")]
    [InlineData("/cdn=truncate*", "TIMES is a whole number")]
    [InlineData("/cdn=truncate*1*2", "TIMES is a whole number")]
    [InlineData("/cdn=ignore-range:5", "ignore-range takes no N")]
    [InlineData("/cdn=stall:99999999999", "N is a whole number")]
    public void A_malformed_fault_is_refused_saying_why(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<ArgumentException>(() => FaultSwitch.ParseSwitch(text)).Message, StringComparison.Ordinal);
}
