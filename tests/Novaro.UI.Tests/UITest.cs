using System.Text.Json.Nodes;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI.Blur;
using Novaro.Tests;

namespace Novaro.UI.Tests;

/// <summary>
/// Base of the UI framework's tests: the test content package (layer canvas, pages, windows, a template,
/// localised images, language tables), built once per process by the content builder and opened offline
/// through the real asset service, and the framework's services added as the logic modules add them: locks,
/// red dots, localisation, the registry and the lifecycle component with its four layer canvases over a main
/// camera that carries a blur source.
/// </summary>
public abstract class UITest : FramedTest
{
    private static readonly Lazy<string> s_resources = new(Build);
    private static bool s_packageReady;

    protected UITest()
        : base(new EngineSettings { ResourcesFolder = s_resources.Value })
    {
        Trace.Reset();
        TplTrace.Reset();
    }

    protected UIComponent UI { get; private set; } = null!;

    protected UILifeCycleComponent Life { get; private set; } = null!;

    protected LocalizeComponent Localize { get; private set; } = null!;

    protected Camera MainCamera { get; private set; } = null!;

    /// <summary>Adds the services; <paramref name="lruNameAndSize"/> gives the asset service's LRU pools and <paramref name="uiLru"/> the UIs' default group.</summary>
    protected async Task Start(Dictionary<string, int>? lruNameAndSize = null, string? uiLru = null)
    {
        EventSystem.Instance.Add([typeof(Novaro.View.AssemblyMarker).Assembly, typeof(Novaro.UI.View.AssemblyMarker).Assembly,
            typeof(LocalizeConfig_EN_Category).Assembly]);
        Register(typeof(TestPage), typeof(WindowA), typeof(WindowB), typeof(WindowC), typeof(AnimPage), typeof(TestTpl),
            typeof(TestPageLifecycle), typeof(WindowALifecycle), typeof(WindowBLifecycle), typeof(WindowCLifecycle),
            typeof(AnimPageLifecycle), typeof(TestTplLifecycle), typeof(BeforeShowRecorder), typeof(AfterShowRecorder), typeof(HideRecorder));
        EventSystem.Instance.Add(new CodeModule("Tests.Pages", PageTestUIs.Types));
        EventSystem.Instance.Add(new CodeModule("Tests.Templates", TemplateTestUIs.Types));
        EventSystem.Instance.Add(new CodeModule("Tests.Lists", ListTestUIs.Types));
        TemplateTypes.Register(typeof(Novaro.Engine.UI.Canvas).Assembly);
        TemplateTypes.Register(typeof(Camera).Assembly);
        TemplateTypes.Register(typeof(UIConfig).Assembly);
        if (!s_packageReady)
        {
            var init = AssetPackageEx.InitializeAsync(null, PlayMode.Offline, "");
            await Run(init);
            s_packageReady = true;
        }
        Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(lruNameAndSize, null, playMode: PlayMode.Offline));
        Game.Scene.AddComponent<AsyncLockComponent, int>(1);
        Game.Scene.AddComponent<RedDotComponent>();
        Localize = Game.Scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(new LocalizeComponentConfig(
            Language.English, Language.English, (type, hash) => ConfigLoader.LoadLocalize(type, hash), ConfigLoader.LoadBuildInLocalize));
        await Run(Localize.Load());
        var camera = new SceneObject("Main Camera");
        MainCamera = camera.AddComponent<Camera>();
        MainCamera.IsMainCamera = true;
        camera.AddComponent<TranslucentBlurSource>();
        UI = Game.Scene.AddComponent<UIComponent, UIComponentConfig>(new UIComponentConfig((_, _) => true) { uiLru = uiLru });
        Life = Game.Scene.AddComponent<UILifeCycleComponent, UILifeCycleComponentConfig>(new UILifeCycleComponentConfig("UICanvas", 50, 10));
        await Run(Life.Initialize());
    }

    public override void Dispose()
    {
        LocalizeComponent.onLanguageChange = null;
        base.Dispose();
    }

    /// <summary>Makes a registered, hidden container of UI class <typeparamref name="T"/> through the opening flow's creation; shown by <see cref="Show"/>.</summary>
    protected async Task<UIBase> Create<T>() where T : Entity, new()
    {
        var ui = await Run(UI._DoCreate(typeof(T).Name, null));
        return (UIBase)ui.Parent!;
    }

    /// <summary>Makes a template of class <typeparamref name="T"/> inside <paramref name="owner"/>, in the group named by its class.</summary>
    protected async Task<UITemplate> CreateTemplate<T>(UIBase owner, int index = 0) where T : Entity, new()
    {
        var name = typeof(T).Name;
        var template = owner.AddChild<UITemplate>();
        var instance = await Run(template.InternalInstantiate(name, owner.sceneObject!.Transform));
        Assert.NotNull(instance);
        template.sceneObject = instance;
        template.uiConfig = instance.GetComponent<UIConfig>();
        template.binder = instance.GetComponent<ReferenceBinder>();
        template.componentName = name;
        template.SetDomainField(owner);
        template.index = index;
        template.groupName = name;
        template.AddComponent<T>();
        await Bind(template);
        owner.tpls.Add(name, template);
        UI.uiBases.Add(name, template.InstanceId, template);
        template.cts = new CancellationTokenSource();
        return template;
    }

    private async Task Bind(UIBase container)
    {
        UIBaseSystem.RegistRedDots(container.binder);
        var handler = Life.lifecycle[container.componentName];
        handler.Awake4Gen(container);
        await Run(handler.AwakeAfterBinding(container));
        container.RegisterButtons();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (asset reads run on pool threads, so the loop lets them in now and then); fails after <paramref name="maxFrames"/>.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i == maxFrames)
                throw new TimeoutException($"the condition did not hold within {maxFrames} frames");
            Host.Step();
            if ((i & 63) == 63)
                Thread.Yield();
        }
    }

    protected Task Show(UIBase container) => Run(UI.Active(container));

    protected Task Hide(UIBase container) => Run(UI.Deactive(container));

    private static string Build()
    {
        var folder = Directory.CreateTempSubdirectory("novaro-ui-content-").FullName;
        var key = SignedManifest.NewPrivateKey();
        var result = Novaro.Tools.ContentBuilder.ContentPackageBuilder.Build(new Novaro.Tools.ContentBuilder.BuildOptions
        {
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "Content"),
            OutputFolder = Path.Combine(folder, "out"),
            Version = "1.0.0",
            PrivateKey = key,
            Scramble = false,
            BuiltinTags = ["*"],
        });
        var resources = Path.Combine(folder, "res");
        foreach (var file in Directory.EnumerateFiles(result.BuiltinFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(resources, Path.GetRelativePath(result.BuiltinFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var appConfig = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfig.json")))!;
        appConfig["contentPublicKey"] = Convert.ToBase64String(SignedManifest.PublicKeyOf(key));
        File.WriteAllText(Path.Combine(resources, "AppConfig.json"), appConfig.ToJsonString());
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "LocalizeConfig_BuildIn_Category.json"),
            Path.Combine(resources, "LocalizeConfig_BuildIn_Category.json"));
        return resources;
    }
}
