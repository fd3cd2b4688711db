/*
 * Times two ways of turning the same authored keys, components and buttons into a lookup table and
 * wired click listeners. Setup builds one scene tree and one container, and both benchmarks work
 * on those shared objects in each invocation. ByHand fills a fresh dictionary and replaces the
 * listeners itself, while Framework refills the binder's map and lets the container register its
 * buttons. Both return the number of references found as images, so the lookups have a used
 * result.
 */
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// Binding a UI of 200 named references and 50 buttons (the binder's tables rebuilt from their authored
/// lists, every reference looked up once, every button wired to the click guard) against building the same
/// dictionary by hand, looking each reference up and adding one listener per button.
/// </summary>
[MemoryDiagnoser]
public class UIBindingBenchmarks
{
    private const int References = 200;
    private const int Buttons = 50;
    private HeadlessHost? _host;
    private ReferenceBinder _binder = null!;
    private UIBase _container = null!;
    private readonly List<string> _keys = [];
    private readonly List<Component> _values = [];
    private readonly List<Button> _buttons = [];

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _host = new HeadlessHost(new EngineSettings());
        var root = new SceneObject("UI");
        _binder = root.AddComponent<ReferenceBinder>();
        // Indices 0 to 49 become buttons and 50 to 199 images, so an image lookup over all the
        // keys should find 150.
        for (var i = 0; i < References; i++)
        {
            var child = new SceneObject("ref" + i, root);
            Component value = i < Buttons ? child.AddComponent<Button>() : child.AddComponent<Image>();
            _keys.Add("ref" + i);
            _values.Add(value);
            if (value is Button button)
                _buttons.Add(button);
        }
        _container = Game.Scene.AddChild<UIBase>();
        _container.binder = _binder;
        _container.uiConfig = root.AddComponent<UIConfig>();
        // The two lists are parallel: the handler at an index belongs to the button at that index,
        // and ByHand relies on this order.
        foreach (var button in _buttons)
        {
            _container.allBtns.Add(button);
            _container.allBinders.Add(static () => Task.CompletedTask);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Game.Close();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Bind 200 references, 50 buttons")]
    public int ByHand()
    {
        var map = new Dictionary<string, Component>(References);
        for (var i = 0; i < References; i++)
            map[_keys[i]] = _values[i];
        var found = 0;
        for (var i = 0; i < References; i++)
            found += map.TryGetValue(_keys[i], out var c) && c is Image ? 1 : 0;
        for (var i = 0; i < Buttons; i++)
        {
            var events = ((IClickableEvent)_buttons[i]).onClick;
            // The buttons outlive the invocation, so without this each run would stack one more
            // listener on every button.
            events.RemoveAllListeners();
            // Declared inside the loop so that each listener captures its own handler.
            var handler = _container.allBinders[i];
            events.AddListener(() => handler());
        }
        return found;
    }

    [Benchmark]
    [BenchmarkCategory("Bind 200 references, 50 buttons")]
    [Goal(2)]
    public int Framework()
    {
        // Both lists must be assigned before OnDeserialized, which builds the lookup from them,
        // pairing key and value by index.
        _binder._itemMap.keyData = _keys;
        _binder._itemMap.valueData = _values;
        _binder._itemMap.OnDeserialized();
        var found = 0;
        for (var i = 0; i < References; i++)
            found += _binder.GetRefComponent<Image>(_keys[i]) is null ? 0 : 1;
        _container.RegisterButtons();
        return found;
    }
}
