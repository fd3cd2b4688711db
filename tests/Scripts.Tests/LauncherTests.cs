/*
 * Runs the launcher's procedures frame by frame: the logo screens, the download of a new app
 * package, the preparation of resources and the start of the update check. The procedures are
 * filed in a GameLauncherManager, whose state machine moves from one to the next as the host
 * steps. What they tell the player goes out through TMessenger, so the tests add listeners first
 * and compare the collected tips, stages and progress. Several hooks are static, such as the
 * AppInstaller record and the initialise override, and are cleared in Dispose. Downloads go to a
 * loopback server and a temporary folder.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Tests.Net;
using Novaro.Engine.UI;

namespace Corvane.Tests;

public sealed class LauncherLogoTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : ProcedureBase;

    [Fact]
    public void The_logo_hands_over_after_five_seconds_with_the_notice_at_full_strength_while_the_logo_fades()
    {
        // The screen is built under a capture of its own, so the messages checked later come from
        // the procedures alone.
        LauncherScreen.Parts screen;
        using (EngineConsole.Capture())
            screen = LauncherScreen.Build();
        var manager = new GameLauncherManager();
        // The logo hands over to the prepare procedure, so that one has to be filed as well. The
        // logo's times add up to five seconds: 2 s of logo, 0.5 s of cross-over, 2 s of notice and
        // 0.5 s of fading out.
        manager.Initialize([new LauncherStartLogo(2, 0.5f, 2), new LauncherPrepareProcedure(10)]);
        using var console = EngineConsole.Capture();
        manager.StartProcedure<LauncherStartLogo>();
        var logo = screen.Logo.GetComponent<CanvasGroup>()!;
        var notice = screen.Notice.GetComponent<CanvasGroup>()!;

        var frames = 0;
        var noticeAlphas = new List<(double T, float Alpha)>();
        // The frame limit turns a logo that never ends into a failed assertion instead of an
        // endless loop.
        while (manager.ProcedureFsm!.CurrentState is LauncherStartLogo && frames < 1000)
        {
            _host.Step();
            frames++;
            noticeAlphas.Add((frames / 60.0, notice.Alpha));
            if (frames == 135) // 2.25 s: half-way through the cross-over
                Assert.Equal(0.5f, logo.Alpha, 1);
        }

        // 5 s of frames at 1/60 s, and the frame that sees the end.
        Assert.InRange(frames, 300, 302);
        Assert.IsType<LauncherPrepareProcedure>(manager.ProcedureFsm.CurrentState);
        // The cross-over starts at 2 s, but the notice is at full strength almost from its start,
        // while the logo is still fading until 2.5 s. It stays so until its own fade begins at 4.5
        // s.
        Assert.All(noticeAlphas.Where(a => a.T > 2.05 && a.T < 4.5), a => Assert.Equal(1f, a.Alpha));
        Assert.False(screen.Logo.ActiveSelf);
        Assert.False(screen.Notice.ActiveSelf);
        Assert.Contains(console.Entries, e => e.Message == "ProcedureBase.OnEnter " + typeof(LauncherPrepareProcedure).FullName);
        // The logo leaves without the base's leaving message.
        Assert.DoesNotContain(console.Entries, e => e.Message == "ProcedureBase.OnLeave " + typeof(LauncherStartLogo).FullName);
    }

    [Theory]
    [InlineData("Launcher", "未能找到启动界面")]
    [InlineData("GameBannedTips", "未能找到18禁提示界面")]
    public void A_missing_screen_keeps_the_launcher_on_the_logo(string missing, string error)
    {
        // Deactivating one of the two screens is enough for the launcher to count it as missing.
        LauncherScreen.Parts screen;
        using (EngineConsole.Capture())
            screen = LauncherScreen.Build();
        (missing == "Launcher" ? screen.Logo : screen.Notice).SetActive(false);
        var manager = new GameLauncherManager();
        manager.Initialize([new LauncherStartLogo(2, 0.5f, 2), new LauncherPrepareProcedure(10)]);
        using var console = EngineConsole.Capture();
        manager.StartProcedure<LauncherStartLogo>();
        // 400 frames are about 6.7 s, well past the five seconds after which a working logo hands
        // over. That the logo is still current therefore means it is stuck, not slow.
        _host.Step(400);
        Assert.Equal([error], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        Assert.IsType<LauncherStartLogo>(manager.ProcedureFsm!.CurrentState);
        // The timeline was not left running, so nothing can move the launcher on later.
        Assert.False(manager.GetProcedure<LauncherStartLogo>()!.IsRunningTimeline);
    }

    [Fact]
    public void The_launcher_starts_its_procedures_over_two_frames_and_the_last_enabled_one_is_the_instance()
    {
        using var console = EngineConsole.Capture();
        LauncherScreen.Build();
        var launcher = new Novaro.Engine.Scene.SceneObject("GameLuncher").AddComponent<GameLuncher>();
        // The instance is set as soon as the component is added, before any frame has run.
        Assert.Same(launcher, GameLuncher.Instance);
        _host.Step(); // start: kept across loads, then one frame
        Assert.True(launcher.SceneObject.KeepAcrossSceneLoads);
        // The manager is made a frame after the start, so code that runs in between finds null
        // here.
        Assert.Null(launcher.GameLauncherManager);
        _host.Step(2);
        Assert.IsType<LauncherStartLogo>(launcher.GameLauncherManager!.ProcedureFsm!.CurrentState);
        Assert.Equal(4, launcher.GameLauncherManager.ProcedureFsm.FsmStateCount);
        // The machine's full name is built from the interface type of its owner, not from the
        // manager's class.
        Assert.Equal(typeof(IProcedureManager).FullName + ".GameLauncherManager", launcher.GameLauncherManager.ProcedureFsm.FullName);

        // A later launcher takes over the static instance, although the first one still exists.
        var second = new Novaro.Engine.Scene.SceneObject("Second").AddComponent<GameLuncher>();
        Assert.Same(second, GameLuncher.Instance);
    }
}

public sealed class AppDownloadTests : IDisposable
{
    /// <summary>
    /// The bytes repeat with a period of 256, and 1000 is no multiple of that: byte 0 is 0 and byte
    /// 1000 is 24. Data written at the wrong offset therefore shows up when the file is compared.
    /// </summary>
    private static readonly byte[] s_Package = Enumerable.Range(0, 2000).Select(i => (byte)(i * 31)).ToArray();
    private readonly LayerHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-apk-" + Guid.NewGuid().ToString("N"));
    private readonly List<(long Bytes, long Total)> _progress = [];
    private readonly List<string> _tips = [];

    public AppDownloadTests()
    {
        Directory.CreateDirectory(_folder);
        // Listeners are in place before a test starts a download, so the first tip and progress
        // report are not missed.
        TMessenger.AddListener<long, long>(MainMessageDefine.GameAppUpdateLoading, (b, t) => _progress.Add((b, t)));
        TMessenger.AddListener<string>(MainMessageDefine.GameAppUpdateTips, _tips.Add);
        AppInstaller.ResetForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
        AppInstaller.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The file is not created up front; a test that wants a partial download writes it first.
    /// </summary>
    private string SavePath => Path.Combine(_folder, "install.apk");

    private static ScriptedReply Ranged(SeenRequest request, string kind)
    {
        // Takes the start out of the header: "bytes=1000-" loses its prefix and its dash and gives
        // 1000.
        var from = long.Parse(request.Headers["Range"]["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
        var rest = s_Package[(int)from..];
        // For a start of 1000 a correct reply is "bytes 1000-1999/2000" with the last 1000 bytes.
        // The other kinds each break one thing: the range is ignored, starts at 0, names a total
        // of 3000, leaves the total out, or is correct while half of the bytes are missing.
        return kind switch
        {
            "honours range" => new ScriptedReply(206, "Partial Content", rest) { Headers = { ["Content-Range"] = $"bytes {from}-{s_Package.Length - 1}/{s_Package.Length}" } },
            "ignores range" => new ScriptedReply(200, "OK", s_Package),
            "wrong range" => new ScriptedReply(206, "Partial Content", s_Package) { Headers = { ["Content-Range"] = $"bytes 0-{s_Package.Length - 1}/{s_Package.Length}" } },
            "other size" => new ScriptedReply(206, "Partial Content", rest) { Headers = { ["Content-Range"] = $"bytes {from}-{s_Package.Length - 1}/{s_Package.Length + 1000}" } },
            "no length" => new ScriptedReply(206, "Partial Content", rest) { Headers = { ["Content-Range"] = $"bytes {from}-{s_Package.Length - 1}" } },
            "short range" => new ScriptedReply(206, "Partial Content", rest[..(rest.Length / 2)]) { Headers = { ["Content-Range"] = $"bytes {from}-{s_Package.Length - 1}/{s_Package.Length}" } },
            "error" => new ScriptedReply(500, "Internal Server Error", []),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private async Task<bool> Load(LoopbackServer server)
    {
        // The expected length is the true one throughout, so a refusal is due to the server's
        // reply.
        var task = GameAppUpdateProcedure.LoadApp(server.BaseUrl + "/app.apk", SavePath, s_Package.Length);
        _host.Pump(() => task.IsCompleted);
        return await task;
    }

    /// <summary>
    /// A plain 200 after a partial file carries the whole package, so the file is started afresh
    /// and ends at 2000 bytes, not 3000. A wrong or failed reply leaves the 1000 bytes as they
    /// were. A short one adds its 500 good bytes, and the file stays at 1500 although the answer is
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0, "honours range", true, 2000)]
    [InlineData(1000, "honours range", true, 2000)]
    [InlineData(0, "ignores range", true, 2000)]
    [InlineData(1000, "ignores range", true, 2000)]
    [InlineData(1000, "wrong range", false, 1000)]
    [InlineData(1000, "other size", false, 1000)]
    [InlineData(1000, "no length", false, 1000)]
    [InlineData(1000, "short range", false, 1500)]
    [InlineData(1000, "error", false, 1000)]
    public async Task A_resumed_download_is_accepted_only_as_the_asked_range_of_the_right_length(int partial, string server, bool expected, int fileLengthAfter)
    {
        if (partial > 0)
            File.WriteAllBytes(SavePath, s_Package[..partial]);
        using var loopback = new LoopbackServer(r => Ranged(r, server));
        bool answer;
        using (EngineConsole.Capture())
            answer = await Load(loopback);

        Assert.Equal(expected, answer);
        // The range is asked for even without a partial file, as "bytes=0-".
        Assert.Equal($"bytes={partial}-", Assert.Single(loopback.Requests.ToArray()).Headers["Range"]);
        Assert.Equal(fileLengthAfter, File.Exists(SavePath) ? new FileInfo(SavePath).Length : 0);
        if (File.Exists(SavePath))
            Assert.Equal(s_Package[..fileLengthAfter], File.ReadAllBytes(SavePath)); // never corrupted
        Assert.Equal([GameAppUpdateProcedure.k_DownloadTip], _tips);
        // Progress counts the whole file, so a resumed download begins at the partial length and
        // not at zero. On success the last report is left out, because it is the closing 100 of
        // 100 and not a count of bytes.
        Assert.All(_progress.SkipLast(expected ? 1 : 0), p => Assert.True(p.Bytes >= partial && p.Total == s_Package.Length));
        // The closing report must come on success and must be absent on failure. With no reports
        // at all the default is (0, 0), which counts as absent.
        Assert.Equal(expected, _progress.LastOrDefault() == (100L, 100L));
    }

    [Fact]
    public void The_installer_call_goes_to_the_platform_and_a_failure_answers_false()
    {
        using var console = EngineConsole.Capture();
        Assert.True(GameAppUpdateProcedure.installApp("/data/apk/install.apk"));
        // The call is recorded here instead of reaching a device, so its class, method and
        // arguments can be checked.
        var call = Assert.Single(AppInstaller.Calls);
        Assert.Equal(("com.novaro.newlib.StaticUtils", "InstallApk"), (call.ClassName, call.Method));
        Assert.Equal(["currentActivity", "/data/apk/install.apk"], call.Args);
        Assert.Equal(["安装apk", "安装apk installApp"], console.OfKind(ConsoleEntryKind.Log).Select(e => e.Message));

        // Makes the next platform call throw. The exception must end in installApp as a logged
        // error and a false answer, and not reach the caller.
        AppInstaller.FailWith = new InvalidOperationException("no installer class");
        Assert.False(GameAppUpdateProcedure.installApp("/data/apk/install.apk"));
        Assert.Contains("no installer class", Assert.Single(console.OfKind(ConsoleEntryKind.Error)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_offset_is_the_partial_files_length()
    {
        // A file that does not exist counts as offset 0, so a first download and a resumed one
        // take the same path.
        Assert.Equal(0, GameAppUpdateProcedure.GetApkFileOffset(SavePath));
        File.WriteAllBytes(SavePath, new byte[1000]);
        Assert.Equal(1000, GameAppUpdateProcedure.GetApkFileOffset(SavePath));
    }
}

public sealed class LauncherPrepareTests : IDisposable
{
    private readonly LayerHost _host = new();
    /// <summary>
    /// Field order matters: making the content package resets the process-wide asset system, and
    /// here that happens after the host has been built.
    /// </summary>
    private readonly ContentPackage _content = new(new Dictionary<string, byte[]> { ["Assets/Res/Other.txt"] = [1] });
    private readonly List<string> _tips = [];
    private readonly List<GameLauncherStage> _stages = [];

    public LauncherPrepareTests()
    {
        TMessenger.AddListener<string>(MainMessageDefine.GameAppUpdateTips, _tips.Add);
        TMessenger.AddListener<GameLauncherStage>(MainMessageDefine.GameInitMsg, _stages.Add);
    }

    public void Dispose()
    {
        // The override is static and would otherwise start the next test's package in this test's
        // way. The host then goes before the content, whose disposal resets the asset system and
        // deletes the folder.
        ResManager.s_InitializeOverride = null;
        _host.Dispose();
        _content.Dispose();
    }

    private GameLauncherManager Start()
    {
        var manager = new GameLauncherManager();
        // The update check is filed because a successful preparation moves on to it. The first
        // stage message is sent during the start, which is why the constructor adds the listeners.
        manager.Initialize([new LauncherPrepareProcedure(10), new UpdateCheckProcedure()]);
        manager.StartProcedure<LauncherPrepareProcedure>();
        return manager;
    }

    [Fact]
    public void Without_an_operation_the_preparation_times_out_after_its_limit_and_says_so_once()
    {
        using var console = EngineConsole.Capture();
        var manager = Start();
        // The limit of 10 s is 600 frames. After 595 nothing may be reported; ten more pass the
        // limit, and the further 120 would show a tip that is repeated every frame.
        _host.Step(595); // 9.9 s
        Assert.Empty(_tips);
        _host.Step(10);
        _host.Step(120);
        Assert.Equal([LauncherPrepareProcedure.k_TimeoutTip], _tips);
        Assert.Single(console.OfKind(ConsoleEntryKind.Error), e => e.Message.Contains("did not finish in time", StringComparison.Ordinal));
        var prepare = manager.GetProcedure<LauncherPrepareProcedure>()!;
        Assert.True(prepare.PrepareFailed);
        // A failed preparation stays where it is and does not go on to the update check.
        Assert.IsType<LauncherPrepareProcedure>(manager.ProcedureFsm!.CurrentState);
        Assert.Equal([GameLauncherStage.E_GameLauncher_Prapare], _stages);
        Assert.Equal(60, _host.Engine.Application.TargetFrameRate);
    }

    [Fact]
    public void A_failed_package_initialisation_is_reported_at_once()
    {
        ResManager.s_InitializeOverride = package => package.InitializeAsync(new Novaro.Engine.Assets.OfflineParameters
        {
            ManifestPublicKey = new byte[32], // not the key the package was signed with
            BuiltinRoot = _content.Parameters.BuiltinRoot,
            DecryptionServices = new BundleDecryption(),
        });
        using var console = EngineConsole.Capture();
        var manager = Start();
        _host.Pump(() => _tips.Count > 0, 600);
        Assert.Equal([LauncherPrepareProcedure.k_FailedTip], _tips);
        // There is time left in the limit, so the tip comes from the failed package and not from
        // the timeout.
        Assert.True(manager.GetProcedure<LauncherPrepareProcedure>()!.PrepareLimit > 0);
        Assert.Contains(console.OfKind(ConsoleEntryKind.Error), e => e.Message.StartsWith("LauncherPrepareProcedure: the resource package failed to initialise: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_succeeded_package_and_a_ready_ui_root_move_on_to_the_update_check()
    {
        // These parameters carry the public key that belongs to the package's signature, so the
        // initialisation can succeed.
        ResManager.s_InitializeOverride = package => package.InitializeAsync(_content.Parameters);
        var root = new Novaro.Engine.Scene.SceneObject(UIManager.UIRootName);
        // A finished package is not enough: the preparation also waits for a UI root, which this
        // test supplies as an object of the expected name with a camera below it.
        new Novaro.Engine.Scene.SceneObject("Camera", root).AddComponent<Novaro.Engine.Rendering.Camera>();
        using var console = EngineConsole.Capture();
        var manager = Start();
        _host.Pump(() => manager.ProcedureFsm!.CurrentState is UpdateCheckProcedure, 600);
        Assert.Equal([GameLauncherStage.E_GameLauncher_Prapare, GameLauncherStage.E_GameLauncher_CheckUpdate], _stages);
        Assert.Empty(_tips);
    }
}

public sealed class UpdateCheckTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task The_code_module_start_reports_the_init_stage_and_download_progress_is_passed_on()
    {
        var stages = new List<GameLauncherStage>();
        var progress = new List<(int, int, long, long)>();
        TMessenger.AddListener<GameLauncherStage>(MainMessageDefine.GameInitMsg, stages.Add);
        TMessenger.AddListener<int, int, long, long>(MainMessageDefine.GameResDownLoadMsg, (a, b, c, d) => progress.Add((a, b, c, d)));
        // The procedure is used without a manager or a machine, so these methods must work before
        // it has been entered.
        var check = new UpdateCheckProcedure();
        check.OnDownloadProgressCallback(3, 1, 300, 100);
        check.OnDownloadErrorCallback("a.bundle", "boom"); // does nothing
        // No frames are stepped here, so the start of the code module has to finish without them.
        await check.GameAssemblyInit();
        // The four numbers are passed on in the order they came in, with the last two as 64-bit
        // values.
        Assert.Equal([(3, 1, 300L, 100L)], progress);
        Assert.Equal([GameLauncherStage.E_GameLauncher_Init], stages);
    }
}
