namespace Novaro.EndToEnd.Tests;

/// <summary>
/// The sample game's guided flow after a real boot: the client runs until the flow logs how it ended (the flow waits on
/// game time, so the run is not cut short when boot's loads settle), within a budget of frames.
/// </summary>
public sealed class GuidedFlowTests(SampleFixture sample) : ClientTest, IClassFixture<SampleFixture>
{
    /// <summary>The main camera's background, which shows where no page draws.</summary>
    private static readonly int Backdrop = Rgb(11, 18, 32);

    /// <summary>Frames the run may take; it ends on the flow's last line long before.</summary>
    private const string FlowFrames = "6000";

    private ClientProcess.Result Run(DevServer.DevServer server, string[] switches, bool underXvfb = false) =>
        ClientProcess.Run(["--frames", FlowFrames, .. switches, .. Client(server, sample.Content)], underXvfb,
            until: line => line.StartsWith("[GuidedFlow] the guided flow ended", StringComparison.Ordinal)
                || line.StartsWith("[GuidedFlow] the guided flow failed", StringComparison.Ordinal));

    [Fact]
    public async Task After_boot_the_guided_flow_opens_the_friend_page_waits_pushes_a_profile_and_finds_it_open()
    {
        var server = await Serve(sample.Content);
        var run = Run(server, ["--headless"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n');
        var opened = Array.FindIndex(lines, l => l.Contains("[Entry] the friend page is open", StringComparison.Ordinal));
        var started = Array.FindIndex(lines, l => l.Contains("[GuidedFlow] the guided flow starts", StringComparison.Ordinal));
        Assert.True(opened >= 0 && started > opened, run.ToString());
        Assert.Equal(["[GuidedFlow] the guided flow starts", "[GuidedFlow] the guided flow ended with Success: FriendDetailPage is on top"],
            run.Lines("[GuidedFlow]"));
    }

    [Novaro.App.Tests.XvfbFact]
    public async Task In_the_window_the_profile_the_flow_pushed_covers_the_friend_list()
    {
        var server = await Serve(sample.Content);
        var shot = Path.Combine(Folder, "flow.png");
        var run = Run(server, ["--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0 && run.Lines("[GuidedFlow] the guided flow ended with Success").Count == 1, run.ToString());
        var image = Novaro.App.Tests.PngImage.Read(shot);
        // The profile's card fills the middle. Beside it the friend page is hidden: left of the card lies the bare
        // backdrop where the page has its tabs, and right of it no row shows (the card's own stat boxes and match rows
        // share the rows' colour, so the rows are looked for only there).
        Assert.True(Count(image, 240, 128, 1040, 672, p => p == SampleGameTests.DialogColor) > 200_000, "the profile card is missing");
        Assert.True(Count(image, 0, 116, 240, 688, p => p == Backdrop) == 240 * 572, "the friend page's tabs still show");
        Assert.True(Count(image, 1045, 130, 1200, 674, p => p == SampleGameTests.RowColor) < 1_000, "the friend rows still show");
    }
}
