/*
 * Destroys a large part of 200 objects in four different ways and checks what is left. All probes
 * write to one shared log, which gives both the destroy callbacks and the update order of the
 * survivors. The parent's children and the scene's roots are then compared with the creation
 * order, so a removal that reorders a list fails the test.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

/// <summary>Destroying many objects at once keeps every order and every list right.</summary>
public sealed class ManyDestroysTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("load scene")]
    [InlineData("deferred destroy")]
    [InlineData("destroy now")]
    [InlineData("behaviour destroyed")]
    public void Destroying_many_objects_keeps_the_survivors_in_order_and_calling_back(string how)
    {
        var log = new List<string>();
        var parent = new SceneObject("parent") { KeepAcrossSceneLoads = true };
        var objects = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            // Even ones are children of a kept root, odd ones roots of their own (a scene load takes those).
            var o = new SceneObject("o" + i, i % 2 == 0 ? parent : null);
            o.AddComponent<Probe>().Log = log;
            objects.Add(o);
        }
        _host.Step();
        // A scene load takes the 100 odd roots. The other ways take indices 0, 3, 6 up to 198,
        // which is 67 objects, children and roots mixed.
        var doomed = objects.Where((_, i) => how == "load scene" ? i % 2 == 1 : i % 3 == 0).ToHashSet();

        switch (how)
        {
            case "load scene":
                _host.Context.Scenes.LoadScene("next");
                break;
            case "deferred destroy":
                foreach (var o in doomed)
                    o.Destroy();
                break;
            case "destroy now":
                foreach (var o in doomed)
                    o.DestroyNow();
                break;
            default:
                foreach (var o in doomed)
                    o.GetComponent<Probe>()!.Destroy();
                break;
        }
        // Deferred destroys are carried out in this step, so the log is read only after it.
        _host.Step();

        // Both sides are sorted, so this checks that each doomed probe was told exactly once, not
        // in which order.
        Assert.Equal(doomed.Select(o => o.Name + ":destroy").Order(), log.Where(e => e.EndsWith(":destroy", StringComparison.Ordinal)).Order());
        log.Clear();
        _host.Step();
        var survivors = objects.Where(o => !doomed.Contains(o)).ToList();
        // Unsorted on purpose: updates must still follow creation order.
        Assert.Equal(survivors.Select(o => o.Name + ":update"), log.Where(e => e.EndsWith(":update", StringComparison.Ordinal)));
        // With only the behaviours destroyed, every object stays in its place.
        var standing = how == "behaviour destroyed" ? objects : survivors;
        Assert.Equal(standing.Where(o => objects.IndexOf(o) % 2 == 0), parent.Children);
        Assert.Equal([parent, .. standing.Where(o => objects.IndexOf(o) % 2 == 1)], _host.Context.Scenes.Roots);
    }
}
