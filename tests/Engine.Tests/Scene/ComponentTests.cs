/*
 * Checks how components are attached to scene objects and looked up again. Tests build a small
 * object or tree, attach components, and compare what the lookups return, including its order.
 * Searches through the tree skip objects that are inactive in the hierarchy unless asked, while a
 * disabled behaviour on an active object is still found. Transform is a special case: an object
 * has one from the start, and a derived one takes its place instead of joining it.
 */
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

public sealed class ComponentTests
{
    [Theory]
    [InlineData(false, new[] { "root", "leaf" })]
    [InlineData(true, new[] { "root", "off", "under-off", "leaf" })]
    public void Components_in_children_skip_inactive_objects_unless_asked(bool includeInactive, string[] expected)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var off = new SceneObject("off", root);
        var underOff = new SceneObject("under-off", off);
        var leaf = new SceneObject("leaf", root);
        // Labels equal the object names, so the expected arrays read as the visiting order: depth
        // first, with the subtree of off before leaf.
        foreach (var o in new[] { root, off, underOff, leaf })
            o.AddComponent<Tag>().Label = o.Name;
        off.SetActive(false);

        Assert.Equal(expected, root.GetComponentsInChildren<Tag>(includeInactive).Select(t => t.Label));
        // Both searches start at the object itself, which is inactive through off. Without the
        // flag the upward one passes under-off and off and ends at root.
        Assert.Equal(includeInactive ? "under-off" : null, underOff.GetComponentInChildren<Tag>(includeInactive)?.Label);
        Assert.Equal(includeInactive ? "under-off" : "root", underOff.GetComponentInParent<Tag>(includeInactive)?.Label);
    }

    [Fact]
    public void GetComponent_matches_base_types_and_interfaces_in_attachment_order()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var plain = o.AddComponent<Probe>();
        var marked = o.AddComponent<MarkedProbe>();
        marked.Enabled = false; // disabled behaviours are still found

        Assert.Same(plain, o.GetComponent<Probe>());
        Assert.Same(marked, o.GetComponent<IMarker>());
        Assert.Same(o.Transform, o.GetComponent<Transform>());
        Assert.Equal([plain, marked], o.GetComponents<Behaviour>());
        Assert.True(o.TryGetComponent<MarkedProbe>(out var found));
        Assert.Same(marked, found);
        Assert.False(o.TryGetComponent<Tag>(out _));
        Assert.Same(o, marked.SceneObject);
        Assert.Same(o.Transform, marked.Transform);
    }

    [Fact]
    public void AddComponent_by_type_refuses_what_is_not_a_concrete_component()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        Assert.IsType<Tag>(o.AddComponent(typeof(Tag)));
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(Behaviour)));
        // Transform is a proper component type, but o already has one, so the failure concerns the
        // object's state and has another exception type.
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Transform>());
    }

    [Fact]
    public void A_derived_transform_replaces_the_plain_one_and_keeps_its_placement()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        // Made before the swap, so its parent link has to be moved over to the new transform.
        var child = new SceneObject("child", o);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var old = o.Transform;

        var wide = o.AddComponent<WideTransform>();

        Assert.Same(wide, o.Transform);
        Assert.False(old.IsAlive);
        Assert.Equal(new Vector3(1, 2, 3), wide.LocalPosition);
        Assert.Same(wide, child.Transform.Parent);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<WideTransform>());
    }

    /// <summary>
    /// Adds nothing to Transform; being a derived type is enough to trigger the replacement.
    /// </summary>
    private sealed class WideTransform : Transform;

    [Fact]
    public void A_component_made_outside_AddComponent_says_so()
    {
        // Construction succeeds; it is reading SceneObject that throws, as there is no owner to
        // return.
        var ex = Assert.Throws<InvalidOperationException>(() => new Tag().SceneObject);
        Assert.Contains("AddComponent", ex.Message);
    }
}
