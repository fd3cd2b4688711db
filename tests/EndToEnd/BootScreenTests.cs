using System.Globalization;
using System.Numerics;
using Novaro.Engine.Animation;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro.EndToEnd.Tests;

/// <summary>The boot screen made from its built-in template, driven frame by frame on the headless host.</summary>
public sealed class BootScreenTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public BootScreenTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        InitUI.TextLookup = null;
    }

    private static T Find<T>(InitUI ui, string path) where T : Component =>
        ui.SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    [Theory]
    [InlineData(4, 0f, 0.8f, "80.00 %")] // the template divides the bar into the five boot steps
    [InlineData(3, 0.5f, 0.7f, "70.00 %")]
    [InlineData(9, 2f, 1f, "100.00 %")]
    public void Step_tips_place_the_bar_by_step_and_fraction_and_show_the_tip_as_it_is(int index, float percent, float bar, string text)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        ui.ShowTips("Load Dlls...", index, percent);
        Assert.Equal(bar, ui.Progress, 4);
        Assert.Equal(text, ui.PercentText);
        Assert.Equal("Load Dlls...", ui.StatusText);
    }

    [Theory]
    [InlineData(1.5f, "P", "S", "V", "P   S   V")]
    [InlineData(0.25f, "P", null, null, "P      ")]
    public void A_report_places_the_bar_unclamped_and_joins_its_pieces_with_three_spaces(float value, string? prefix, string? size, string? speed, string line)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        ui.Report(value, speed, size, prefix);
        Assert.Equal(value, ui.Progress);
        Assert.Equal(line, ui.StatusText);
    }

    public static TheoryData<string, string[], bool> Popups => new()
    {
        { "one", ["Fine"], true },
        { "two", ["Retry", "Cancel"], true },
        { "three", ["Yes", "No"], false }, // a third piece is ignored
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public async Task A_popup_labels_one_or_two_buttons_from_its_joined_text_and_answers_true_for_submit(string key, string[] labels, bool submit)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        InitUI.TextLookup = k => k switch { "one" => "Fine", "two" => "Retry|Cancel", "three" => "Yes|No|Maybe", _ => null };
        var answer = ui.Popup("popup/hint", "network/noconnect", key);
        host.Step(1);
        var cancel = ui.SceneObject.Find("Popup/Box/Buttons/Cancel")!;
        Assert.True(ui.SceneObject.Find("Popup")!.ActiveSelf);
        Assert.Equal(labels.Length > 1, cancel.ActiveSelf);
        Assert.Equal(labels[0], Find<Label>(ui, "Popup/Box/Buttons/Submit/Text").Text);
        if (labels.Length > 1)
            Assert.Equal(labels[1], Find<Label>(ui, "Popup/Box/Buttons/Cancel/Text").Text);
        Find<ButtonEx>(ui, submit || labels.Length == 1 ? "Popup/Box/Buttons/Submit" : "Popup/Box/Buttons/Cancel").onClick.Invoke();
        await host.RunUntil(() => answer.IsCompleted, 10);
        Assert.Equal(submit || labels.Length == 1, await answer);
        Assert.False(ui.SceneObject.Find("Popup")!.ActiveSelf);
        Assert.Null(ui.CurrentPopup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_tap_beside_the_box_answers_false_only_when_the_popup_closes_at_its_edge(bool edgeClose)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var answer = ui.Popup("popup/hint", "network/common_error", "popup/submit", edgeClose);
        host.Step(2);
        host.Context.Pointer.Click(new Vector2(40, 40));
        host.Step(2);
        Assert.Equal(edgeClose, answer.IsCompleted);
        if (edgeClose)
            Assert.False(await answer);
    }

    [Fact]
    public async Task A_second_popup_replaces_the_waiting_one_whose_caller_ends_cancelled()
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var first = ui.Popup("popup/hint", "first");
        var second = ui.Popup("popup/hint", "second");
        host.Step(1);
        Assert.True(first.IsCanceled);
        Assert.Equal("second", ui.CurrentPopup);
        ui.Answer(true);
        await host.RunUntil(() => second.IsCompleted, 10);
        Assert.True(await second);
    }

    [Theory]
    [InlineData(new[] { Language.English, Language.Japanese }, new[] { 65f, -91f })]
    [InlineData(new[] { Language.English, Language.Japanese, Language.ChineseSimplified, Language.ChineseTraditional }, new[] { 197f, 57f, -83f, -223f })]
    public async Task The_language_picker_shows_the_supported_buttons_in_a_centred_column_and_answers_the_click(Language[] supported, float[] ys)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var answer = ui.SetInitialLanguage(supported);
        host.Step(1);
        Assert.True(ui.IsPickingLanguage);
        var order = new[] { ("Jp", Language.Japanese), ("CN", Language.ChineseSimplified), ("CNTW", Language.ChineseTraditional), ("EN", Language.English) };
        var shown = order.Where(b => supported.Contains(b.Item2)).Select(b => ((RectTransform)ui.SceneObject.Find("LanguageList/" + b.Item1)!.Transform).AnchoredPosition.Y);
        Assert.Equal(ys, shown);
        Assert.All(order.Where(b => !supported.Contains(b.Item2)), b => Assert.False(ui.SceneObject.Find("LanguageList/" + b.Item1)!.ActiveSelf));
        Find<ButtonEx>(ui, "LanguageList/EN").onClick.Invoke();
        await host.RunUntil(() => answer.IsCompleted, 10);
        Assert.Equal(Language.English, await answer);
        Assert.False(ui.IsPickingLanguage);
    }

    [Theory]
    [InlineData("zh-CN", new[] { Language.English, Language.ChineseSimplified }, Language.ChineseSimplified)] // the device's
    [InlineData("de-DE", new[] { Language.ChineseSimplified, Language.English }, Language.English)] // the build's default
    [InlineData("de-DE", new[] { Language.Japanese, Language.ChineseTraditional }, Language.Japanese)] // the first offered
    public async Task A_picker_that_no_one_can_answer_takes_a_language_at_once_and_says_which(string culture, Language[] supported, Language taken)
    {
        Assert.Equal(Language.English, AppConfig.defaultLanguage);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context, new BootSettings { PickerUnanswerable = true });
        using var console = EngineConsole.Capture();
        var answer = ui.SetInitialLanguage(supported);
        Assert.True(answer.IsCompleted);
        Assert.Equal(taken, await answer);
        Assert.False(ui.IsPickingLanguage);
        Assert.Contains(console.Entries, e => e.Message.Contains($"no one can answer the language picker here: {taken} is taken"));
    }

    [Theory]
    [InlineData(1080, 2400, 1.028f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 1f)]
    public void Screens_narrower_than_the_reference_aspect_enlarge_the_logos(int width, int height, float scale)
    {
        using var host = new HeadlessHost(new EngineSettings { WindowWidth = width, WindowHeight = height });
        Assert.Equal(scale, InitUI.ScreenAdaptationScaler(), 3);
    }

    [Theory]
    [InlineData(-1, 1440, 3120, 540, 1170)]
    [InlineData(7, 1440, 3120, 1080, 2340)]
    [InlineData(1, 1440, 3120, 720, 1560)]
    public void A_quality_grade_renders_at_its_width_in_the_screen_s_proportion(int grade, int w, int h, int width, int height) =>
        Assert.Equal((width, height), ResolutionQualityUtility.Resolution(grade, w, h));

    [Fact]
    public void The_logos_play_for_about_five_seconds_then_the_logo_wait_ends_as_they_fade()
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var wait = ui.WaitLogoComplete();
        Assert.True(ui.SceneObject.Find("Logos/GameLogo/EN") is not null);
        host.Step(300); // 5 s of the 5.27 s
        Assert.False(wait.IsCompleted);
        Assert.True(ui.SceneObject.Find("Logos/GameLogo")!.ActiveSelf);
        host.RunUntil(() => wait.IsCompleted, 40);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(ui.LogoCompleted);
    }

    [Fact]
    public void Skipping_the_logos_ends_the_logo_wait_at_once_with_the_logo_layer_hidden()
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context, new BootSettings { SkipLogos = true });

        Assert.True(ui.WaitLogoComplete().IsCompletedSuccessfully);
        Assert.True(ui.LogoCompleted);
        host.Step(2);
        Assert.False(ui.SceneObject.Find("Logos")!.ActiveSelf);
    }

    /// <summary>A copy of the built-in resources whose boot-screen template <paramref name="edit"/> changed (the root's
    /// components, by type); deleted with the host's test.</summary>
    private static string EditedResources(Action<Func<string, System.Text.Json.Nodes.JsonObject>> edit)
    {
        var resources = Directory.CreateTempSubdirectory("novaro-initui-").FullName;
        var builtin = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.EnumerateFiles(builtin, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(resources, Path.GetRelativePath(builtin, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var template = Path.Combine(resources, "UI", "InitUI.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(template))!;
        System.Text.Json.Nodes.JsonObject Fields(string type) =>
            Find(json, type)?["Fields"]!.AsObject() ?? throw new InvalidOperationException(type + " is not in the template");
        static System.Text.Json.Nodes.JsonObject? Find(System.Text.Json.Nodes.JsonNode? node, string type) => node switch
        {
            System.Text.Json.Nodes.JsonObject o when o["Type"] is System.Text.Json.Nodes.JsonValue v && (string?)v == type => o,
            System.Text.Json.Nodes.JsonObject o => o.Select(p => Find(p.Value, type)).FirstOrDefault(f => f is not null),
            System.Text.Json.Nodes.JsonArray a => a.Select(e => Find(e, type)).FirstOrDefault(f => f is not null),
            _ => null,
        };
        edit(Fields);
        File.WriteAllText(template, json.ToJsonString());
        return resources;
    }

    [Fact]
    public void A_logo_sequence_that_fails_still_ends_the_logo_wait_with_the_failure_logged()
    {
        // A template that lost its game logo: the sequence throws where it would show it.
        var resources = EditedResources(fields => fields("Novaro.InitUI").Remove("GameLogoGroup"));
        try
        {
            using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = resources });
            using var capture = EngineConsole.Capture();
            var ui = InitUI.Create(host.Context);
            host.Step(2);
            Assert.True(ui.WaitLogoComplete().IsCompletedSuccessfully);
            var entry = Assert.Single(capture.OfKind(ConsoleEntryKind.Error));
            Assert.Contains("[InitUI] the logo sequence failed", entry.Message);
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(9, true)] // no picture 9: logged, and the slideshow goes on
    public void The_slideshow_cross_fades_a_picture_of_its_range_every_interval(int index, bool missing)
    {
        var resources = EditedResources(fields =>
        {
            var carousel = fields("Novaro.BackgroundCarousel");
            carousel["_minIndex"] = index;
            carousel["_maxIndex"] = index;
            carousel["_interval"] = 1;
            carousel["_fadeDuration"] = 0.5;
        });
        try
        {
            using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = resources });
            using var capture = EngineConsole.Capture();
            var ui = InitUI.Create(host.Context);
            var bg = ui.SceneObject.Find("Background/BG")!.GetComponent<Image>()!;
            var first = bg.Sprite;
            ui.StartBgCarousel();
            host.Step(2);
            Assert.Equal(!missing, bg.SceneObject.FindChild("TempBG") is not null);
            host.Step(40); // the half-second fade is over
            Assert.Null(bg.SceneObject.FindChild("TempBG"));
            Assert.Equal(missing ? "1" : index.ToString(CultureInfo.InvariantCulture), bg.Sprite!.Texture.Name);
            Assert.Equal(missing, ReferenceEquals(first, bg.Sprite));
            host.Step(60); // the next round
            var errors = capture.OfKind(ConsoleEntryKind.Error).Select(e => e.Message).ToList();
            if (missing)
                Assert.Equal(["Failed to load sprite: Assets/Res/Textures/DynamicSingleTextures/Init/9.png", "Failed to load sprite: Assets/Res/Textures/DynamicSingleTextures/Init/9.png"], errors);
            else
                Assert.Empty(errors);
            ui.StopBgCarousel();
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    /// <summary>Steps until <paramref name="done"/>, yielding now and then: the package reads its bundles off the main thread.</summary>
    private static void StepYielding(HeadlessHost host, Func<bool> done)
    {
        for (var i = 0; !done() && i < 200_000; i++)
        {
            host.Step();
            if ((i & 63) == 63)
                Thread.Yield();
        }
    }

    [Fact]
    public async Task The_slideshow_takes_a_picture_the_content_package_holds_from_the_package()
    {
        var resources = EditedResources(fields =>
        {
            var carousel = fields("Novaro.BackgroundCarousel");
            carousel["_minIndex"] = 5;
            carousel["_maxIndex"] = 5;
        });
        var content = Directory.CreateTempSubdirectory("novaro-initui-content-").FullName;
        var saved = new AppConfig();
        saved.Copy(AppConfig.appConfig);
        try
        {
            // Picture 5 exists only in the package (a built-in bundle of it), never as a plain file.
            var picture = Path.Combine(content, "stage", "Assets", "Res", "Textures", "DynamicSingleTextures", "Init", "5.png");
            Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
            File.Copy(Path.Combine(resources, "Assets", "Res", "Textures", "DynamicSingleTextures", "Init", "2.png"), picture);
            var key = Novaro.Engine.Assets.Format.SignedManifest.NewPrivateKey();
            var built = Novaro.Tools.ContentBuilder.ContentPackageBuilder.Build(new Novaro.Tools.ContentBuilder.BuildOptions
            {
                ContentFolder = Path.Combine(content, "stage"), OutputFolder = Path.Combine(content, "out"), Version = "1.0.0",
                PrivateKey = key, Scramble = false, BuiltinTags = ["*"],
            });
            foreach (var file in Directory.EnumerateFiles(built.BuiltinFolder, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(resources, Path.GetRelativePath(built.BuiltinFolder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
            AppConfig.appConfig.contentPublicKey = Convert.ToBase64String(Novaro.Engine.Assets.Format.SignedManifest.PublicKeyOf(key));

            using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = resources });
            var init = AssetPackageEx.InitializeAsync(null, Novaro.Engine.Assets.PlayMode.Offline, "");
            StepYielding(host, () => init.IsCompleted);
            await init;
            using var capture = EngineConsole.Capture();
            var ui = InitUI.Create(host.Context);
            var bg = ui.SceneObject.Find("Background/BG")!.GetComponent<Image>()!;
            ui.StartBgCarousel();
            StepYielding(host, () => bg.Sprite?.Texture.Name == "5" && bg.SceneObject.FindChild("TempBG") is null);
            Assert.Equal("5", bg.Sprite?.Texture.Name);
            Assert.Empty(capture.OfKind(ConsoleEntryKind.Error));
            ui.StopBgCarousel();
        }
        finally
        {
            AppConfig.appConfig.Copy(saved);
            Directory.Delete(content, recursive: true);
            Directory.Delete(resources, recursive: true);
        }
    }

    [Theory]
    [InlineData("""{"animations": {"animation": 1.2345, "longer": 9}}""", 1235)]
    [InlineData("""{"animations": {"short": 0.5, "long": 2}}""", 2000)]
    [InlineData("""{"animations": {}}""", 2167)]
    [InlineData("""{"animations": {"animation": 0}}""", 2167)]
    public void The_publisher_logo_holds_for_its_animation_rounded_up_else_its_set_time(string skeleton, int hold)
    {
        var data = SkeletonData.Parse(skeleton);
        Assert.Equal(hold, InitUI.PublisherLogoHoldMs(data, new AnimationState { Data = data }, 2167));
    }

    [Fact]
    public async Task The_fade_in_shows_the_main_content_and_the_loading_animations_cycle_one_at_a_time()
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var main = ui.SceneObject.Find("MainContent")!;
        Assert.False(main.ActiveSelf);
        var fade = ui.FadeInMainContent();
        host.Step(1);
        Assert.True(main.ActiveSelf);
        Assert.InRange(main.GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.2f);
        await host.RunUntil(() => fade.IsCompleted, 60);
        Assert.Equal(1, main.GetComponent<CanvasGroup>()!.Alpha);

        var seen = new HashSet<SkeletonGraphic>();
        for (var i = 0; i < 40; i++)
        {
            var current = ui.CurrentLoadingSkeleton!;
            seen.Add(current);
            Assert.True(current.SceneObject.Parent!.ActiveSelf);
            Assert.Equal(InitUI.LoadingIdleAnim, current.AnimationState.GetCurrent(0)?.Animation);
            Assert.False(new[] { "Loading1", "Loading2" }.Select(n => main.FindChild(n)!).Where(o => o != current.SceneObject.Parent).Single().ActiveSelf);
            host.Step(100);
        }
        Assert.Equal(2, seen.Count);


        ui.SceneObject.SetActive(false); // disabling the screen unhooks the cycle
        Assert.Null(typeof(InitUI).GetField("_pendingLoadingIdleEntry", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(ui));
    }

    [Fact]
    public async Task The_publisher_logo_is_drawn_with_the_boot_screens_publisher_logo_material()
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var material = new Novaro.Engine.Graphics.Material(new Novaro.Engine.Graphics.Shader("logo", "void main() {}"), "publisher logo");
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        typeof(InitUI).GetField("_publisherLogoMaterial", Private)!.SetValue(ui, material);
        var data = SkeletonData.Parse("""{"animations": {"animation": 0.5}, "bounds": [-50, -50, 100, 100]}""");
        var play = (Task)typeof(InitUI).GetMethod("PlayPublisherLogoSequence", Private)!.Invoke(ui, [data, null, Vector2.Zero, 1f, 1f])!;
        host.Step(2);

        var logo = ui.LogosContent.SceneObject.Find("PublisherLogo/Logo")!.GetComponent<SkeletonGraphic>()!;
        Assert.Same(material, logo.Material);
        Assert.Contains(host.LastFrame, c => c.Material == material);
        await host.RunUntil(() => play.IsCompleted, 300);
    }

    [Fact]
    public void A_spinning_skeleton_graphic_turns_clockwise_once_per_cycle()
    {
        using var host = new HeadlessHost();
        var graphic = SkeletonGraphic.Create(SkeletonData.Parse("""{"animations": {"loading_idle": 1}}"""), RectTransform.Create("Root"));
        graphic.Spin = 1;
        graphic.AnimationState.SetAnimation(0, "loading_idle", loop: true);
        host.Step(15); // a quarter of the cycle
        var turn = graphic.Transform.LocalRotation;
        Assert.True(turn.Z < 0, "clockwise in y-up space");
        Assert.Equal(MathF.Sin(MathF.PI / 4), -turn.Z, 2);
    }

    [Fact]
    public void A_looping_track_completes_every_cycle_and_a_single_play_leaves_its_track()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("Skeleton").AddComponent<SkeletonAnimator>();
        animator.Skeleton = SkeletonData.Parse("""{"animations": {"idle": 0.25, "once": 0.5}}""");
        var cycles = 0;
        var once = 0;
        animator.SetAnimation(0, "idle", loop: true).Complete += _ => cycles++;
        animator.SetAnimation(1, "once", loop: false).Complete += _ => once++;
        host.Step(60);
        Assert.Equal(4, cycles);
        Assert.Equal(1, once);
        Assert.NotNull(animator.GetCurrent(0));
        Assert.Null(animator.GetCurrent(1));
    }

    [Theory]
    [InlineData("{\"animations\": 3}", "needs an \"animations\" object")]
    [InlineData("{\"animations\": {\"a\": -1}}", "has no length")]
    [InlineData("{\"animations\": {}, \"bounds\": [1, 2]}", "four numbers")]
    [InlineData("not a skeleton", "does not parse")]
    public void A_broken_skeleton_asset_is_refused_with_the_reason(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<FormatException>(() => SkeletonData.Parse(text)).Message);
}
