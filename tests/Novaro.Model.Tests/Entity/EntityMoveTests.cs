/*
 * Exercises the ways an entity changes its place: the Parent setter, AddChildWithId, CreateScene,
 * AddComponent, AddToComponent and AddToChild. Tests build a small tree, trigger a move and then
 * look at both ends of it: the tables of the old and the new owner, and the entity's own links.
 * Refusals are compared with the state from before the call, so an operation that writes anything
 * ahead of its checks fails here. Where an orphan could remain, the EventSystem registration is
 * checked as well.
 */
using Novaro.Model.Tests.Entities;

namespace Novaro.Model.Tests;

/// <summary>Moves and attachments that must fail whole, or leave every table consistent.</summary>
public sealed class EntityMoveTests : EntityTest
{
    [Fact]
    public void A_move_onto_a_used_key_fails_before_the_entity_leaves_its_parent()
    {
        var from = Root.AddChild<Node>();
        var to = Root.AddChild<Node>();
        var moving = from.AddChildWithId<Leaf>(5);
        // Key 5 is now used in both tables. Keys need to be unique only within one parent, so the
        // clash first appears when the entity moves.
        to.AddChildWithId<Leaf>(5);

        Assert.Throws<ArgumentException>(() => moving.Parent = to);

        Assert.Same(from, moving.Parent);
        // Had the setter removed the entity from its old parent before trying the new one, this
        // lookup would find nothing and the entity would hang in no table.
        Assert.Same(moving, from.GetChild<Leaf>(5));
        Assert.True(EventSystem.Instance.IsRegister(moving.InstanceId));
    }

    [Fact]
    public void AddChildWithId_onto_a_used_key_leaves_no_registered_orphan()
    {
        var owner = Root.AddChild<Node>();
        owner.AddChildWithId<Leaf>(5);
        // Taken while the first Leaf exists. If the second one were registered before its key is
        // refused, the count would be one higher afterwards.
        var count = EventSystem.Instance.entity_count;

        Assert.Throws<ArgumentException>(() => owner.AddChildWithId<Leaf>(5));

        Assert.Equal(count, EventSystem.Instance.entity_count);
        Assert.Single(owner.Children);
    }

    [Fact]
    public void A_scene_onto_a_used_key_is_neither_registered_nor_attached()
    {
        EntitySceneFactory.CreateScene(7, 1, "Zone", "a", Root);
        var count = EventSystem.Instance.entity_count;

        // The second argument differs from the first scene's, the key 7 does not, so the clash is
        // over the key alone.
        Assert.Throws<ArgumentException>(() => EntitySceneFactory.CreateScene(7, 2, "Zone", "b", Root));

        Assert.Equal(count, EventSystem.Instance.entity_count);
        Assert.Equal("a", Root.Get(7)!.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Parenting_an_entity_under_its_own_descendant_is_refused(int depth)
    {
        var top = Root.AddChild<Node>();
        Entity below = top;
        // Each round goes one level deeper. With depth 3 the chain is top, a, b, c and below ends
        // as c, so the refusal has to follow the whole line of ancestors; comparing direct parents
        // would catch only depth 1.
        for (var i = 0; i < depth; i++)
            below = below.AddChild<Node>();

        var e = Assert.Throws<InvalidOperationException>(() => top.Parent = below);

        Assert.StartsWith("cant set parent to own descendant: Node", e.Message);
        Assert.Same(Root, top.Parent);
        Assert.Same(top, Root.GetChild<Node>(top.ChildKeyId));
    }

    [Fact]
    public void Parenting_a_component_moves_it_out_of_its_owners_components()
    {
        var owner = Root.AddChild<Node>();
        var other = Root.AddChild<Node>();
        var health = owner.AddComponent<Health, int>(1);

        health.Parent = other;

        Assert.Null(owner.GetComponent<Health>());
        Assert.False(owner.Components.ContainsKey(typeof(Health)));
        // A component is filed by its class, a child by its ChildKeyId. The move therefore changes
        // the table as well as the owner, and IsComponent has to follow.
        Assert.Same(health, other.Children[health.ChildKeyId]);
        Assert.False(health.IsComponent);
        owner.Dispose(); // must not dispose the component that left it
        Assert.False(health.IsDisposed);
    }

    [Fact]
    public void AddToComponent_moves_the_component_with_its_owner_link_and_domain()
    {
        // A scene is its own domain, so moving from Root's side to a node under zone must change
        // health.Domain. With both owners under Root, the domain check could not fail.
        var zone = EntitySceneFactory.CreateScene(2, "Zone", "z", Root);
        var from = Root.AddChild<Node>();
        var to = zone.AddChild<Node>();
        var health = from.AddComponent<Health, int>(1);

        from.AddToComponent<Health>(to);

        Assert.Null(from.GetComponent<Health>());
        Assert.Same(health, to.GetComponent<Health>());
        Assert.Same(to, health.Parent);
        Assert.Same(zone, health.Domain);
        from.AddToComponent<Health>(to); // none left: nothing happens
        Assert.Same(health, to.GetComponent<Health>());
    }

    [Fact]
    public void AddToComponent_onto_an_owner_of_the_same_class_is_refused_and_nothing_is_lost()
    {
        var from = Root.AddChild<Node>();
        var to = Root.AddChild<Node>();
        var moving = from.AddComponent<Health, int>(1);
        var staying = to.AddComponent<Health, int>(2);

        // Both owners hold a Health, and an owner takes one component of a class. The check must
        // come before from gives up its entry, or moving would end up without an owner.
        var e = Assert.Throws<InvalidOperationException>(() => from.AddToComponent<Health>(to));

        Assert.Equal("entity already has component: " + typeof(Health).FullName, e.Message);
        Assert.Same(moving, from.GetComponent<Health>());
        Assert.Same(from, moving.Parent);
        Assert.Same(staying, to.GetComponent<Health>());
    }

    [Fact]
    public void AddComponent_of_an_existing_entity_to_an_owner_without_domain_changes_nothing()
    {
        // A node made with new and never given a parent has no domain to pass on to a component.
        var loose = new Node();
        var component = new Health();

        var e = Assert.Throws<InvalidOperationException>(() => loose.AddComponent(component));

        Assert.Equal("domain cant set null: Health", e.Message);
        // These links must still be unset after the refusal, because AddComponent rejects an
        // entity that already has a parent and the second attempt below would then fail.
        Assert.Null(component.Parent);
        Assert.False(component.IsComponent);
        var owner = Root.AddChild<Node>();
        owner.AddComponent(component); // still free to attach elsewhere
        Assert.Same(owner, component.Parent);
    }

    [Fact]
    public void AddToChild_hands_the_child_over_with_its_parent_link()
    {
        var zone = EntitySceneFactory.CreateScene(3, "Zone", "z", Root);
        var from = Root.AddChild<Node>();
        var to = zone.AddChild<Node>();
        var child = from.AddChildWithId<Leaf>(8);
        // Remembered before the move: a live entity keeps its InstanceId even when its domain
        // changes, so references that compare the id stay valid.
        var id = child.InstanceId;

        from.AddToChild(8, to);

        Assert.Same(to, child.Parent);
        Assert.Same(child, to.GetChild<Leaf>(8));
        Assert.Null(from.GetChild<Leaf>(8));
        Assert.Same(zone, child.Domain);
        Assert.Equal(id, child.InstanceId);
        from.AddToChild(8, to); // no such child any more: nothing happens
        // Dispose takes the children along, so a leftover entry in the old owner's table would
        // show here as a disposed child.
        from.Dispose();
        Assert.False(child.IsDisposed);
    }

    [Fact]
    public void AddToChild_onto_a_used_key_leaves_the_child_where_it_was()
    {
        var from = Root.AddChild<Node>();
        var to = Root.AddChild<Node>();
        var child = from.AddChildWithId<Leaf>(8);
        to.AddChildWithId<Leaf>(8);

        // AddToChild keeps the key, so 8 meets the 8 already in the target. The refusal must come
        // before the child leaves from.
        Assert.Throws<ArgumentException>(() => from.AddToChild(8, to));

        Assert.Same(from, child.Parent);
        Assert.Same(child, from.GetChild<Leaf>(8));
    }
}
