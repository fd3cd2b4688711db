/*
 * Checks how a device tier is chosen, stored and turned into a frame rate. The rules are tested
 * through the Detect overload that takes all its inputs as arguments, so those cases do not depend
 * on the machine. The other tests start a headless host and go through its preferences, system
 * information and clock. DeviceTierSystem.Current is static and outlives a host, so it is set back
 * to High after each test.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro.Model.Tests.DeviceTier;

public sealed class DeviceTierTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each case gets its own folder and no stored
    /// override carries over.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-devicetier-").FullName;

    public void Dispose()
    {
        DeviceTierSystem.Current = DeviceTierLevel.High;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Hosts made within one test share the folder, so a later one sees the preferences that an
    /// earlier one saved.
    /// </summary>
    private HeadlessHost NewHost() => new(new EngineSettings { DataFolder = _folder });

    /// <summary>
    /// Rules apply in this order: an override of 0 to 2, the editor (High), the low rules, the mid
    /// rules, then High. For "Adreno (TM) 618", 3000 MB is Low because the low memory bound comes
    /// first, while 8000 MB is Mid because the keyword matches before memory could give High. An
    /// override of 5 is ignored, so that case is Low through its 100 MB.
    /// </summary>
    [Theory]
    // The override wins over everything, the editor included; other stored values are ignored.
    [InlineData(0, true, 8000, "", DeviceTierLevel.Low)]
    [InlineData(1, false, 100, "Mali-G52", DeviceTierLevel.Mid)]
    [InlineData(2, false, 100, "", DeviceTierLevel.High)]
    [InlineData(5, false, 100, "", DeviceTierLevel.Low)]
    [InlineData(-1, true, 100, "Mali-G52", DeviceTierLevel.High)]
    // Memory bounds.
    [InlineData(-1, false, 3500, "", DeviceTierLevel.Low)]
    [InlineData(-1, false, 3501, "Unlisted GPU", DeviceTierLevel.Mid)]
    [InlineData(-1, false, 4500, "", DeviceTierLevel.Mid)]
    [InlineData(-1, false, 4501, "Unlisted GPU", DeviceTierLevel.High)]
    [InlineData(-1, false, 1, "", DeviceTierLevel.Low)]
    // Keywords beat memory; a low rule is tried before a mid one.
    [InlineData(-1, false, 8000, "Mali-G52 MC2", DeviceTierLevel.Low)]
    [InlineData(-1, false, 8000, "Adreno (TM) 618", DeviceTierLevel.Mid)]
    [InlineData(-1, false, 3000, "Adreno (TM) 618", DeviceTierLevel.Low)]
    [InlineData(-1, false, 8000, "Adreno (TM) 505", DeviceTierLevel.Low)]
    [InlineData(-1, false, 8000, "adreno (tm) 6120", DeviceTierLevel.Low)]
    [InlineData(-1, false, 8000, "ARM MALI-T880", DeviceTierLevel.Low)]
    [InlineData(-1, false, 8000, "PowerVR Rogue GM9446", DeviceTierLevel.Mid)]
    // A memory size of 0 or less decides nothing.
    [InlineData(-1, false, 0, "", DeviceTierLevel.High)]
    [InlineData(-1, false, -5, null, DeviceTierLevel.High)]
    [InlineData(-1, false, 0, "Mali-G57", DeviceTierLevel.Mid)]
    public void Detection_rules(int overrideTier, bool inEditor, int memoryMB, string? gpu, DeviceTierLevel expected) =>
        Assert.Equal(expected, DeviceTierSystem.Detect(overrideTier, inEditor, memoryMB, gpu));

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Mali-G31", true)]
    [InlineData("xmali-g31x", true)]
    [InlineData("Mali G31", false)]
    public void Keyword_matching_is_by_substring_ignoring_case(string? source, bool expected)
    {
        Assert.Equal(expected, DeviceTierSystem.MatchAny(source, DeviceTierSystem.LowGpuKeywords));
        // Without keywords nothing matches, even for a source that the real table accepts.
        Assert.False(DeviceTierSystem.MatchAny(source, []));
        Assert.False(DeviceTierSystem.MatchAny(source, null));
    }

    [Fact]
    public void The_tables_hold_the_documented_entries()
    {
        // Indexed by the numeric tier: Low is 0, Mid is 1 and High is 2.
        Assert.Equal([30, 60, 60], DeviceTierSystem.TargetFpsByTier);
        Assert.Equal(13, DeviceTierSystem.LowGpuKeywords.Length);
        Assert.Equal(7, DeviceTierSystem.MidGpuKeywords.Length);
        Assert.Equal("DeviceTier.Override", DeviceTierSystem.OverridePrefsKey);
    }

    /// <summary>
    /// A request above the range is clamped, so 7 is stored as 2. Here the stored number is also
    /// the number of the tier.
    /// </summary>
    [Theory]
    [InlineData(0, 0, DeviceTierLevel.Low, 30)]
    [InlineData(1, 1, DeviceTierLevel.Mid, 60)]
    [InlineData(7, 2, DeviceTierLevel.High, 60)]
    public void An_override_is_stored_saved_and_applied_at_once(int asked, int stored, DeviceTierLevel tier, int fps)
    {
        using (var host = NewHost())
        {
            DeviceTierSystem.SetOverride(asked);
            Assert.Equal(stored, DeviceTierSystem.GetOverride());
            Assert.Equal(tier, DeviceTierSystem.Current);
            Assert.Equal(tier == DeviceTierLevel.Low, DeviceTierSystem.IsLow);
            Assert.Equal(fps, DeviceTierSystem.DefaultFrameRate);
            Assert.Equal(fps, host.Context.Loop.Clock.TargetFrameRate);
            // Shows that SetOverride saved the value itself instead of leaving it for a later
            // save.
            Assert.False(host.Context.Preferences.HasUnsavedChanges);
        }
        // Saved to disk: a new run reads it.
        using var next = NewHost();
        // A separate Preferences object reads from the folder. The fallback of -1 differs from
        // each expected value, so a missing key would fail the check.
        Assert.Equal(stored, new Preferences(() => _folder).GetInt("DeviceTier.Override", -1));
        DeviceTierSystem.InitializeAndApply();
        Assert.Equal(tier, DeviceTierSystem.Current);
    }

    [Fact]
    public void Clearing_the_override_removes_the_key_and_detects_again()
    {
        using var host = NewHost();
        DeviceTierSystem.SetOverride(0);
        // Passing -1 deletes the key instead of storing -1 or clamping it to 0.
        DeviceTierSystem.SetOverride(-1);
        Assert.False(host.Context.Preferences.HasKey("DeviceTier.Override"));
        Assert.Equal(-1, DeviceTierSystem.GetOverride());
        var info = host.Context.SystemInfo;
        // The result depends on the machine's memory and GPU, so the expectation is computed from
        // the same system information.
        var expected = DeviceTierSystem.Detect(-1, false, info.SystemMemorySizeMB, info.GraphicsDeviceName);
        Assert.Equal(expected, DeviceTierSystem.Current);
        Assert.Equal(DeviceTierSystem.TargetFpsByTier[(int)expected], host.Context.Loop.Clock.TargetFrameRate);
    }

    [Fact]
    public void A_stored_value_out_of_range_is_ignored()
    {
        using var host = NewHost();
        // Written straight to the preferences, because SetOverride would clamp 5 to 2 and the bad
        // value would not be stored.
        host.Context.Preferences.SetInt("DeviceTier.Override", 5);
        var info = host.Context.SystemInfo;
        Assert.Equal(DeviceTierSystem.Detect(-1, false, info.SystemMemorySizeMB, info.GraphicsDeviceName), DeviceTierSystem.Detect());
    }

    [Fact]
    public void In_the_editor_only_an_override_lowers_the_tier()
    {
        using var host = NewHost();
        // Editor mode lasts only for this block. Detection gives High there whatever the hardware,
        // until the stored 0 takes precedence.
        using (Define.Override(isEditorMode: true))
        {
            Assert.Equal(DeviceTierLevel.High, DeviceTierSystem.Detect());
            host.Context.Preferences.SetInt("DeviceTier.Override", 0);
            Assert.Equal(DeviceTierLevel.Low, DeviceTierSystem.Detect());
        }
    }

    [Fact]
    public void Setting_the_tier_leaves_the_frame_rate_alone()
    {
        using var host = NewHost();
        DeviceTierSystem.SetOverride(2);
        // Assigning Current changes the default rate to 30, but the clock keeps the 60 that
        // SetOverride applied.
        DeviceTierSystem.Current = DeviceTierLevel.Low;
        Assert.Equal(30, DeviceTierSystem.DefaultFrameRate);
        Assert.Equal(60, host.Context.Loop.Clock.TargetFrameRate);
        // 3 is one past High. The setter rejects it without changing the tier, as the next check
        // confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceTierSystem.Current = (DeviceTierLevel)3);
        Assert.Equal(DeviceTierLevel.Low, DeviceTierSystem.Current);
    }
}
