using System.Numerics;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// A recycling list of 10,000 items against the same list of 100: one headless frame scrolled by a fling (the
/// window moves, lines are retired and reused, the frame is laid out and recorded), a jump to an item far
/// away, and a stepping scroll from the last item back to the first within 0.45 s, frame by frame, through a
/// provider that answers a frame later (as one that loads its objects does). Each costs what the visible items
/// cost, whatever the list's length; a warm scrolling frame allocates nothing and the provider makes each
/// object once.
/// </summary>
public class RecycleListBenchmarks
{
    private ScrollingList? _list;

    // One engine per process: each benchmark gets its own list (and BenchmarkDotNet its own process).
    [GlobalSetup(Targets = [nameof(ScrollFrame100Items), nameof(ScrollToItemAcross100)])]
    public void Setup100() => Setup(100);

    [GlobalSetup(Targets = [nameof(ScrollFrame10000Items), nameof(ScrollToItemAcross10000)])]
    public void Setup10000() => Setup(10_000);

    [GlobalSetup(Target = nameof(StepBackAcross100))]
    public void SetupStepBack100() => SetupStepBack(100);

    [GlobalSetup(Target = nameof(StepBackAcross10000))]
    public void SetupStepBack10000() => SetupStepBack(10_000);

    private void Setup(int count)
    {
        _list = new ScrollingList(count);
        // Warm: every object made, every pool filled, both ends of the scroll seen.
        for (var i = 0; i < 400; i++)
            _list.ScrollFrame();
        _list.Made = 0;
    }

    private void SetupStepBack(int count)
    {
        _list = new ScrollingList(count) { ProviderFrames = 1 };
        // Warm: both ends seen and the view's objects made; after this a scroll back makes none.
        _list.StepBackFromLast();
        _list.StepBackFromLast();
        // The view holds six items: the objects a scroll makes are bounded by it, not by the distance.
        if (_list.Made > 12)
            throw new InvalidOperationException($"a stepping scroll across {count} items made {_list.Made} objects for a view of six");
        _list.Made = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var made = _list?.Made ?? 0;
        _list?.Dispose();
        if (made > 2)
            throw new InvalidOperationException($"a warm list made {made} new objects");
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Recycle list, scrolling frame")]
    public void ScrollFrame100Items() => _list!.ScrollFrame();

    [Benchmark]
    [BenchmarkCategory("Recycle list, scrolling frame")]
    [Goal(1.1, NoAllocation = true)]
    public void ScrollFrame10000Items() => _list!.ScrollFrame();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Recycle list, scroll to item")]
    public void ScrollToItemAcross100() => _list!.JumpAcross();

    [Benchmark]
    [BenchmarkCategory("Recycle list, scroll to item")]
    [Goal(1.1)]
    public void ScrollToItemAcross10000() => _list!.JumpAcross();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Recycle list, stepping scroll back to the first item")]
    public void StepBackAcross100() => _list!.StepBackFromLast();

    [Benchmark]
    [BenchmarkCategory("Recycle list, stepping scroll back to the first item")]
    [Goal(1.1)]
    public void StepBackAcross10000() => _list!.StepBackFromLast();

    /// <summary>One engine with a vertical list of 50-unit items in a 300-unit view and a provider that parks and reuses.</summary>
    private sealed class ScrollingList : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly RecycleVerticalScrollRect _list;
        private readonly Queue<SceneObject> _parked = new();
        private readonly int _count;
        private float _step = 37;
        private bool _atEnd;

        public ScrollingList(int count)
        {
            _count = count;
            _host = new HeadlessHost(new EngineSettings { WindowWidth = 800, WindowHeight = 600 });
            var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
            var rect = RectTransform.Create("list", canvas.SceneObject.Transform);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(200, 300);
            rect.AnchoredPosition = new Vector2(100, 100);
            rect.SceneObject.AddComponent<Image>();
            rect.SceneObject.AddComponent<RectMask>();
            var content = RectTransform.Create("content", rect);
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
            var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.ChildControlWidth = group.ChildControlHeight = true;
            group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            _list = rect.SceneObject.AddComponent<RecycleVerticalScrollRect>();
            _list.content = content;
            _list.horizontal = false;
            _list.totalCount = count;
            _list.scrollSensitivity = 1;
            _list.Register(Create, Return, (_, _) => Task.CompletedTask);
            _host.Step();
            _list.RefillCells().GetAwaiter().GetResult();
        }

        public int Made { get; set; }

        /// <summary>Frames the provider takes before it hands its objects over.</summary>
        public int ProviderFrames { get; init; }

        /// <summary>One frame of a fling (37 units a frame), towards the end until the list reaches it, then back.
        /// The velocity is set each frame rather than fed by the pointer, so the frame measures the list, not the
        /// input path.</summary>
        public void ScrollFrame()
        {
            _list.velocity = new Vector2(0, _step * 60);
            _host.Step();
            // Turn back before the true ends, so every frame measures the window moving, never the spring.
            if (_list.ItemTypeEnd >= _count - 2)
                _step = -37;
            else if (_list.ItemTypeStart <= 1)
                _step = 37;
        }

        /// <summary>Jumps from one end of the list to the other.</summary>
        public void JumpAcross()
        {
            _atEnd = !_atEnd;
            _list.ScrollToCell(_atEnd ? _count - 1 : 0, 0).GetAwaiter().GetResult();
        }

        /// <summary>Jumps to the last item, then scrolls back to the first within 0.45 s, one step a frame.</summary>
        public void StepBackFromLast()
        {
            Run(_list.ScrollToCell(_count - 1, 0));
            Run(_list.ScrollToCellWithinTime(0, 0.45f));
            if (_list.ItemTypeStart != 0)
                throw new InvalidOperationException($"the scroll back ended at item {_list.ItemTypeStart}");
        }

        /// <summary>Steps frames until <paramref name="task"/> ended; a scroll that never arrives fails the run.</summary>
        private void Run(Task task)
        {
            for (var i = 0; i < 2_000 && !task.IsCompleted; i++)
                _host.Step();
            if (!task.IsCompleted)
                throw new InvalidOperationException("a list operation did not end within 2,000 frames");
            task.GetAwaiter().GetResult();
        }

        private async Task Create(List<int> index, int start, Action<SceneObject> handler)
        {
            if (ProviderFrames > 0)
                await FrameTasks.Frames(ProviderFrames);
            for (var i = start; i < index.Count; i++)
            {
                if (_parked.TryDequeue(out var parked))
                {
                    handler(parked);
                    continue;
                }
                Made++;
                var rect = RectTransform.Create("item");
                rect.SceneObject.AddComponent<Image>();
                var element = rect.SceneObject.AddComponent<LayoutElement>();
                element.PreferredHeight = 50;
                handler(rect.SceneObject);
            }
        }

        private void Return(SceneObject go, int index)
        {
            go.SetParent(null, keepWorldPlacement: false);
            go.SetActive(false);
            _parked.Enqueue(go);
        }

        public void Dispose() => _host.Dispose();
    }
}
