/*
 * Checks the tree of scene objects: local and world placement, reparenting, lookup by name or
 * path, and sibling order. PlacedParent gives placement tests a parent with a shift, a turn and a
 * scale, so a step left out or done in the wrong order shows in the numbers. BuildTree gives both
 * lookup tests one tree with an inactive branch. SetParent keeps world placement unless told
 * otherwise, which means recomputing the local values through the inverse of the parent's
 * placement.
 */
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

public sealed class HierarchyTests
{
    /// <summary>
    /// Turns leave small rounding errors, so vectors are compared by distance and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Maps a local (x, y, z) to world (10 - 2y, 2x, 2z): scale by 2, quarter turn about z, then
    /// the shift. For example (1,0,0) goes through (2,0,0) and (0,2,0) to (10,2,0).
    /// </summary>
    private static SceneObject PlacedParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    /// <summary>
    /// Keys for the switch in the test below; the last one is handled by its default branch.
    /// </summary>
    public static TheoryData<string> LocalWrites => ["position", "rotation", "scale", "world position", "reparent keeping placement"];

    [Theory]
    [MemberData(nameof(LocalWrites))]
    public void The_local_matrix_follows_every_write_after_it_was_read(string write)
    {
        using var host = new HeadlessHost();
        var parent = PlacedParent();
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Reading first matters: a matrix kept from this read would be stale after the write and
        // fail the compare.
        _ = o.Transform.LocalMatrix;
        switch (write)
        {
            case "position": o.Transform.LocalPosition = new Vector3(-4, 5, 6); break;
            case "rotation": o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "scale": o.Transform.LocalScale = new Vector3(3, 3, 3); break;
            // The matrix is read again after the reparent, so the world write alone has to refresh
            // it. World (7,7,7) becomes local (3.5,1.5,3.5) under this parent.
            case "world position": o.SetParent(parent, false); _ = o.Transform.LocalMatrix; o.Transform.Position = new Vector3(7, 7, 7); break;
            default: o.SetParent(parent); break;
        }
        var t = o.Transform;
        // Row-vector order: scale, then rotation, then translation. The same operations on the
        // same values allow an exact compare.
        var expected = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Assert.Equal(expected, t.LocalMatrix);
    }

    [Fact]
    public void Reparenting_keeping_world_placement_changes_only_the_local_values()
    {
        using var host = new HeadlessHost();
        var parent = PlacedParent();
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(4, 4, 4);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        o.Transform.LocalRotation = turn;

        o.SetParent(parent, keepWorldPlacement: true);

        // A quaternion and its negative are the same rotation but give dot products of opposite
        // sign, hence the absolute value.
        Assert.True(Math.Abs(Quaternion.Dot(turn, o.Transform.Rotation)) > 0.9999f, $"world rotation changed to {o.Transform.Rotation}");
        AssertNear(Vector3.Transform(Vector3.UnitX, turn), o.Transform.TransformDirection(Vector3.UnitX));

        AssertNear(new Vector3(1, 2, 3), o.Transform.Position);
        AssertNear(new Vector3(4, 4, 4), o.Transform.LossyScale);
        // (1,2,3) - (10,0,0) = (-9,2,3); undo the 90° turn about z: (2,9,3); undo the scale of 2.
        AssertNear(new Vector3(1f, 4.5f, 1.5f), o.Transform.LocalPosition);
        AssertNear(new Vector3(2, 2, 2), o.Transform.LocalScale);
        AssertNear(o.Transform.LocalPosition, parent.Transform.InverseTransformPoint(o.Transform.Position));
    }

    [Fact]
    public void Reparenting_without_keeping_world_placement_keeps_the_local_values()
    {
        using var host = new HeadlessHost();
        var parent = PlacedParent();
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 0, 0);

        o.SetParent(parent, keepWorldPlacement: false);

        AssertNear(new Vector3(1, 0, 0), o.Transform.LocalPosition);
        AssertNear(new Vector3(10, 2, 0), o.Transform.Position); // scaled to 2, turned onto +y
        // World (10,4,0) lies 2 above the object; undoing the turn gives (2,0,0) and undoing the
        // scale (1,0,0).
        AssertNear(new Vector3(1, 0, 0), o.Transform.InverseTransformPoint(new Vector3(10, 4, 0)));

        o.Transform.Position = new Vector3(10, 0, 0);
        AssertNear(Vector3.Zero, o.Transform.LocalPosition);
    }

    [Fact]
    public void Keeping_world_placement_under_a_zero_scale_parent_is_refused_without_changing_the_tree()
    {
        using var host = new HeadlessHost();
        var flat = new SceneObject("flat");
        // A zero on one axis makes the parent's placement impossible to invert, so local values
        // cannot be computed from world ones. Keeping the local values needs no inverse, which is
        // why the second attempt succeeds.
        flat.Transform.LocalScale = new Vector3(1, 0, 1);
        var o = new SceneObject("o");

        Assert.Throws<InvalidOperationException>(() => o.SetParent(flat));
        Assert.Null(o.Parent);
        Assert.Equal(0, flat.ChildCount);
        o.SetParent(flat, keepWorldPlacement: false);
        Assert.Same(flat, o.Parent);
    }

    [Fact]
    public void A_parent_cannot_be_the_object_or_its_descendant()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // Putting a under b would close a loop, and a walk up the parents would not end.
        var ex = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Equal("cannot parent 'a' under itself or its own descendant 'b'", ex.Message);
    }

    /// <summary>
    /// A path starts at the object's direct children, so b alone is not found although it lies
    /// deeper. Outer slashes are ignored, and an empty path gives the object itself.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("a/b", "b")]
    [InlineData("/a/b/", "b")]
    [InlineData("a/hidden/d", "d")]
    [InlineData("a/x", null)]
    [InlineData("b", null)]
    [InlineData("", "root")]
    public void Find_follows_a_path_of_child_names_active_or_not(string path, string? expected)
    {
        using var host = new HeadlessHost();
        var root = BuildTree();
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    /// <summary>
    /// A bare name is found at any depth, while a path starts with the name of a root.
    /// </summary>
    [Theory]
    [InlineData("c", "c")]
    [InlineData("d", null)] // under an inactive object
    [InlineData("root/a/b", "b")]
    [InlineData("root/a/hidden", null)]
    [InlineData("nothing", null)]
    public void World_find_answers_only_objects_active_in_the_hierarchy(string nameOrPath, string? expected)
    {
        using var host = new HeadlessHost();
        BuildTree();
        Assert.Equal(expected, host.Context.Scenes.Find(nameOrPath)?.Name);
    }

    /// <summary>
    /// Under root/a sit b, which holds c, and hidden, which holds d. Only hidden is switched off; d
    /// is inactive through it.
    /// </summary>
    private static SceneObject BuildTree()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        _ = new SceneObject("c", b);
        var hidden = new SceneObject("hidden", a);
        hidden.SetActive(false);
        _ = new SceneObject("d", hidden);
        return root;
    }

    /// <summary>
    /// The index counts among the siblings without x, so 2 puts it after a and b. Values out of
    /// range go to the nearest end: 99 gives 3 and -5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "x", "a", "b", "c" })]
    [InlineData(2, new[] { "a", "b", "x", "c" })]
    [InlineData(99, new[] { "a", "b", "c", "x" })]
    [InlineData(-5, new[] { "x", "a", "b", "c" })]
    public void Setting_the_sibling_index_reorders_and_clamps(int index, string[] order)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var x = new SceneObject("x", parent);
        foreach (var name in new[] { "a", "b", "c" })
            _ = new SceneObject(name, parent);

        x.SiblingIndex = index;

        Assert.Equal(order, parent.Children.Select(c => c.Name));
        Assert.Equal(Array.IndexOf(order, "x"), x.SiblingIndex);
    }

    [Fact]
    public void Roots_have_sibling_order_too()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetAsFirstSibling();
        Assert.Equal([b, a], host.Context.Scenes.Roots);
        b.SetParent(a);
        Assert.Equal([a], host.Context.Scenes.Roots);
        Assert.Same(a, b.Root);
    }
}
