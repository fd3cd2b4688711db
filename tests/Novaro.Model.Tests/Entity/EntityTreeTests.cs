/*
 * Pins down the basic behaviour of the entity tree: how children, components and scenes are
 * attached, found, moved and disposed, and which awake, destroy and deserialize systems run on the
 * way. A test acts on Root or a node below it, the framework calls the registered test systems,
 * and these write to Journal.Lines, which is compared in order. Framework log messages arrive in
 * Errors, so silence can be checked too. The journal also collects lines from the set-up, so
 * several tests clear it just before the step they examine.
 */
using Novaro.Model.Tests.Entities;

namespace Novaro.Model.Tests;

public sealed class EntityTreeTests : EntityTest
{
    [Fact]
    public void AddChild_attaches_registers_and_awakes_with_its_arguments()
    {
        var child = Root.AddChild<Node, string>("a");

        Assert.NotEqual(0, child.InstanceId);
        Assert.Same(Root, child.Parent);
        Assert.Same(Root, child.Domain);
        Assert.Same(Root, child.SepDomain);
        Assert.Same(child, Root.GetChild<Node>(child.ChildKeyId));
        Assert.Same(child, EventSystem.Instance.Get(child.InstanceId));
        Assert.Equal("a", child.label);

        // The system is chosen by the argument types: one string reaches NodeAwake1System, the
        // four arguments reach NodeAwake4System. The 77 in the next call is only the key, so that
        // child gets the awake without arguments.
        Root.AddChild<Node, string, int, bool, double>("b", 2, true, 0.5);
        Root.AddChildWithId<Node>(77);
        Assert.Equal(["awake1 a", "awake4 b 2 True 0.5", "awake "], Journal.Lines);
        Assert.NotNull(Root.GetChild<Node>(77));
    }

    [Fact]
    public void Awake_with_argument_types_no_system_takes_logs_and_runs_nothing()
    {
        // Node has awake systems for no argument, for one string and for four arguments, but none
        // for a single int. The child is still created; the mismatch is logged, not thrown.
        Root.AddChild<Node, int>(5);

        var line = Assert.Single(Errors);
        Assert.StartsWith("[EventSystem] Awake function is null, type: Node, T1 = Int32", line);
        Assert.Empty(Journal.Lines);

        Errors.Clear();
        Root.AddChild<Leaf>(); // no awake system at all: silence
        Root.AddChild<Leaf, int>(1); // no system of any kind: the class has no Awake flag, so silence too
        Assert.Empty(Errors);
    }

    [Fact]
    public void Disposing_a_child_leaves_another_child_stored_under_its_key_in_place()
    {
        var child = Root.AddChildWithId<Leaf>(1);
        var other = Root.AddChildWithId<Leaf>(2);
        // The child now names the other's key: its removal must not take the other out of the table.
        child.ChildKeyId = 2;

        // Removal has to compare the stored entry with the entity itself; going by key 2 alone
        // would take out the other child.
        child.Dispose();

        Assert.Same(other, Root.GetChild<Leaf>(2));
        Assert.Same(Root, other.Parent);
    }

    [Fact]
    public void Dispose_runs_components_then_children_then_own_destroy_and_detaches()
    {
        var parent = Root.AddChild<Node, string>("parent");
        parent.AddComponent<Health, int>(3);
        parent.AddChild<Node, string>("child");
        // Drops the awake lines of parent and child, so that the list below holds only what the
        // disposal writes.
        Journal.Lines.Clear();
        var id = parent.InstanceId;

        parent.Dispose();

        Assert.Equal(["destroy health 3", "destroy child", "destroy parent"], Journal.Lines);
        Assert.True(parent.IsDisposed);
        Assert.Null(parent.Parent);
        Assert.Null(parent.Domain);
        // ChildKeyId can still be read after the disposal, unlike the parent and domain links,
        // which are gone by now.
        Assert.False(Root.Children.ContainsKey(parent.ChildKeyId));
        Assert.False(EventSystem.Instance.IsRegister(id));
        Assert.Equal(EntityStatus.None, parent.Status);
    }

    [Fact]
    public void Destroy_systems_see_parent_and_domain()
    {
        var node = Root.AddChild<Node, string>("x");
        Journal.Lines.Clear();
        node.Dispose();
        // NodeDestroySystem adds a suffix for each link that is already null. The bare line proves
        // that parent and domain are cleared only after the destroy systems have run.
        Assert.Equal(["destroy x"], Journal.Lines);
    }

    [Fact]
    public void Disposing_twice_or_an_unattached_entity_does_nothing()
    {
        var node = Root.AddChild<Node>();
        node.Dispose();
        Journal.Lines.Clear();
        node.Dispose();
        new Node().Dispose();
        Assert.Empty(Journal.Lines);
        // IsDisposed is also true for an entity that was never attached, so it means "not alive
        // now" and not "was disposed once".
        Assert.True(new Node().IsDisposed);
    }

    [Fact]
    public void Pooled_entities_go_back_to_the_pool_and_come_back_with_a_new_id()
    {
        var first = Root.AddChild<Node>(isFromPool: true);
        var oldId = first.InstanceId;
        // Both references are made during the first life of the object. They point at an instance
        // that is alive again after the reuse, yet must answer null because its InstanceId has
        // changed.
        var strong = new EntityRef<Node>(first);
        var weak = new EntityWeakRef<Node>(first);

        first.Dispose();
        var again = Root.AddChild<Node>(isFromPool: true);

        Assert.Same(first, again);
        Assert.NotEqual(oldId, again.InstanceId);
        // The status equals exactly these three flags, so nothing set during the first life may
        // survive the pool.
        Assert.Equal(EntityStatus.IsFromPool | EntityStatus.IsCreate | EntityStatus.IsRegister, again.Status);
        Assert.Null(strong.UnWrap);
        Assert.Null(weak.UnWrap);
    }

    [Fact]
    public void References_follow_the_instance_id()
    {
        var loose = new Node();
        var strong = new EntityRef<Node>(loose);
        var weak = new EntityWeakRef<Node>(loose);
        // The two kinds differ for an entity without an id: the strong reference still gives the
        // object, the weak one gives nothing.
        Assert.Same(loose, strong.UnWrap);
        Assert.Null(weak.UnWrap);

        // The strong reference was made before this id existed. Attaching changes the InstanceId,
        // so a reference taken too early goes dead although the entity has just come alive.
        loose.Parent = Root; // gets its id now
        Assert.Null((Node?)strong);
        Assert.Null(strong.UnWrap);

        var live = Root.AddChild<Node>();
        // The implicit conversions are used in both directions here, and they must answer as
        // UnWrap does: the entity while it lives, null after its disposal.
        EntityRef<Node> liveRef = live;
        EntityWeakRef<Node> liveWeak = live;
        Assert.Same(live, (Node?)liveRef);
        Assert.Same(live, (Node?)liveWeak);
        live.Dispose();
        Assert.Null((Node?)liveRef);
        Assert.Null(liveWeak.UnWrap);
        Assert.Null(new EntityRef<Node>(null).UnWrap);
    }

    [Fact]
    public void A_component_is_found_by_its_owner_only_after_its_awake()
    {
        var owner = Root.AddChild<Node>();
        var health = owner.AddComponent<Health, int>(9);

        // HealthAwakeSystem asks the parent for its Health during the awake and stores the answer.
        // False means the owner files the component only afterwards, although the parent link is
        // already set by then.
        Assert.False(health.foundByOwnerDuringAwake);
        Assert.Same(health, owner.GetComponent<Health>());
        Assert.Same(health, owner.GetComponent(typeof(Health)));
        // A component created by its owner takes over the owner's key; it gets none of its own.
        Assert.Equal(owner.ChildKeyId, health.ChildKeyId);
        Assert.Same(owner, health.Parent);
        Assert.True(health.IsComponent);
    }

    [Fact]
    public void Run_time_classes_and_three_argument_awakes_are_served_alike()
    {
        var owner = (Node)Root.AddChild(typeof(Node));
        Assert.Equal(["awake "], Journal.Lines);
        Assert.IsType<Leaf>(owner.AddComponent(typeof(Leaf)));
        Assert.Equal(6, owner.AddComponent<Health, int, int, int>(1, 2, 3).value);
        // A run-time class that is no Entity can't be caught by a generic constraint, so it has to
        // be refused during the call.
        Assert.Throws<ArgumentException>(() => owner.AddChild(typeof(string)));
        Assert.Single(owner.Components, c => c.Key == typeof(Leaf));
    }

    [Fact]
    public void Components_are_found_by_their_exact_class_only()
    {
        var owner = Root.AddChild<Node>();
        owner.AddComponent<DerivedComponent>();
        // The component table is keyed by the exact Type. A base class finds nothing, even though
        // the stored object could be cast to it.
        Assert.Null(owner.GetComponent<BaseComponent>());
        Assert.NotNull(owner.GetComponent<DerivedComponent>());
    }

    [Fact]
    public void A_second_component_of_a_class_is_refused_and_the_first_stays()
    {
        var owner = Root.AddChild<Node>();
        var first = owner.AddComponent<Health, int>(1);
        // Counted with the first component in place. The three attempts below (generic, by
        // run-time class, existing instance) must all be refused without registering another
        // entity.
        var count = EventSystem.Instance.entity_count;

        var e = Assert.Throws<InvalidOperationException>(() => owner.AddComponent<Health, int>(2));
        Assert.Equal("entity already has component: " + typeof(Health).FullName, e.Message);
        Assert.Throws<InvalidOperationException>(() => owner.AddComponent(typeof(Health)));
        Assert.Throws<InvalidOperationException>(() => owner.AddComponent(new Health()));

        Assert.Same(first, owner.GetComponent<Health>());
        Assert.Equal(count, EventSystem.Instance.entity_count);
    }

    [Fact]
    public void Adding_to_a_disposed_entity_fails_with_the_fixed_texts_and_creates_nothing()
    {
        var dead = Root.AddChild<Node>();
        dead.Dispose();
        var count = EventSystem.Instance.entity_count;

        var child = Assert.Throws<InvalidOperationException>(() => dead.AddChild<Leaf>());
        // The text names the new entity's class first and the parent's second. A component fails
        // on its missing domain instead, which gives the different text checked below.
        Assert.Equal("cant set parent because parent domain is null: Leaf Node", child.Message);
        var component = Assert.Throws<InvalidOperationException>(() => dead.AddComponent<Health>());
        Assert.Equal("domain cant set null: Health", component.Message);

        Assert.Equal(count, EventSystem.Instance.entity_count);
        // The awake line of dead itself is the one entry allowed. Skip(1) passes over it, and
        // anything left would be the awake of an entity that should not exist.
        Assert.Empty(Journal.Lines.Where(l => l.StartsWith("awake", StringComparison.Ordinal)).Skip(1));
    }

    [Fact]
    public void Parent_setter_refuses_null_and_self_before_changing_anything()
    {
        var node = Root.AddChild<Node>();
        Assert.Equal("cant set parent null: Node", Assert.Throws<InvalidOperationException>(() => node.Parent = null).Message);
        Assert.Equal("cant set parent self: Node", Assert.Throws<InvalidOperationException>(() => node.Parent = node).Message);
        // Both refusals must come before the node is taken from its table, so the old parent still
        // stands.
        Assert.Same(Root, node.Parent);
    }

    [Fact]
    public void Setting_the_current_parent_again_only_logs()
    {
        var node = Root.AddChild<Node>();
        node.Parent = Root;
        // The Chinese text says that Parent was set repeatedly. Treating this as a real move could
        // clash with the node's own key, so the setter logs and leaves the entry in place.
        Assert.StartsWith("重复设置了Parent: Node parent: Scene", Assert.Single(Errors));
        Assert.Same(node, Root.GetChild<Node>(node.ChildKeyId));
    }

    [Fact]
    public void Moving_a_live_child_keeps_its_id_and_key_and_gives_its_subtree_the_new_domain()
    {
        var zone = EntitySceneFactory.CreateScene(1, "Zone", "z", Root);
        var node = Root.AddChild<Node>();
        var grandChild = node.AddChild<Leaf>();
        var health = node.AddComponent<Health, int>(1);
        // Both are captured before the move, because the key is needed afterwards to look into the
        // old and the new table.
        var (id, key) = (node.InstanceId, node.ChildKeyId);

        node.Parent = zone;

        Assert.Equal(id, node.InstanceId);
        Assert.Same(node, zone.GetChild<Node>(key));
        Assert.False(Root.Children.ContainsKey(key));
        // The new domain has to be handed down to children and components alike; only node itself
        // was assigned a parent.
        Assert.Same(zone, grandChild.Domain);
        Assert.Same(zone, health.Domain);
        Assert.Same(zone, grandChild.SepDomain);
        Assert.True(EventSystem.Instance.IsRegister(id));
    }

    [Fact]
    public void GetChild_answers_none_for_an_entry_of_another_class()
    {
        var leaf = Root.AddChild<Leaf>();
        // The key exists but holds a Leaf, so the answer is null instead of a failed cast. An
        // unknown key, and an entity that has no children, give null as well, and GetParent treats
        // a wrong class the same way.
        Assert.Null(Root.GetChild<Node>(leaf.ChildKeyId));
        Assert.Null(Root.GetChild<Leaf>(12345));
        Assert.Null(leaf.GetChild<Leaf>(1));
        Assert.Same(Root, leaf.GetParent<Scene>());
        Assert.Null(leaf.GetParent<Node>());
    }

    [Fact]
    public void RemoveComponent_disposes_only_the_entry_it_finds()
    {
        var owner = Root.AddChild<Node>();
        var health = owner.AddComponent<Health, int>(4);
        // The class matches a stored entry but the instance does not. Removing by class alone
        // would dispose the wrong component.
        owner.RemoveComponent(new Health()); // not the entry: nothing
        Assert.Same(health, owner.GetComponent<Health>());

        owner.RemoveComponent<Health>();
        Assert.True(health.IsDisposed);
        Assert.Null(owner.GetComponent<Health>());

        // Removal frees the place for the class, so a second Health is accepted now.
        var other = owner.AddComponent<Health, int>(5);
        owner.RemoveComponent(other);
        Assert.True(other.IsDisposed);
        Assert.Empty(owner.Components);
    }

    [Fact]
    public void An_existing_entity_attached_as_component_keeps_its_key_and_is_not_awakened()
    {
        var owner = Root.AddChild<Node>();
        var loose = new Node { label = "loose" };
        // An existing entity keeps the key it brings along, while a component created by the owner
        // would get the owner's key.
        loose.ChildKeyId = 42;

        Assert.Same(loose, owner.AddComponent(loose));

        Assert.Same(loose, owner.GetComponent<Node>());
        Assert.Equal(42, loose.ChildKeyId);
        Assert.NotEqual(0, loose.InstanceId);
        // The owner's own awake line is in the journal, so the check looks only for awake lines
        // that name this entity.
        Assert.DoesNotContain(Journal.Lines, l => l.Contains("loose", StringComparison.Ordinal) && l.StartsWith("awake", StringComparison.Ordinal));
        var attached = Root.AddChild<Leaf>();
        Assert.Equal("Component parent is not null: Leaf",
            Assert.Throws<InvalidOperationException>(() => owner.AddComponent(attached)).Message);
    }

    [Fact]
    public void A_tree_rebuilt_from_stored_sets_gets_ids_top_down_and_deserializes_leaves_first()
    {
        // As a deserialiser would leave it: plain objects, linked only through the stored sets.
        var top = new Marked { label = "top" };
        // The keys 1 and 2 are set by hand because the children are looked up by them after the
        // rebuild. The component part needs none, as it is found by its class.
        var middle = new Marked { label = "middle", ChildKeyId = 1 };
        var bottom = new Marked { label = "bottom", ChildKeyId = 2 };
        var part = new Marked { label = "part" };
        top.ChildrenDB.Add(middle);
        middle.ChildrenDB.Add(bottom);
        top.ComponentsDB.Add(part);
        top.ChildKeyId = 99;

        // This one assignment starts the whole rebuild: ids are handed out and the tables filled
        // through every level, and the deserialize systems run.
        top.Parent = Root;

        // Children come before components, and the entity itself comes last. The True after each
        // label means that InstanceId was already set when the system ran, so a system can rely on
        // the ids below it.
        Assert.Equal(["deserialize bottom True", "deserialize middle True", "deserialize part True", "deserialize top True"], Journal.Lines);
        Assert.Same(middle, top.GetChild<Marked>(1));
        Assert.Same(bottom, middle.GetChild<Marked>(2));
        Assert.Same(part, top.GetComponent<Marked>());
        Assert.True(part.IsComponent);
        // Ids grow as they are handed out, so this order shows that a parent receives its id
        // before its descendants, the reverse of the deserialize order.
        Assert.True(top.InstanceId < middle.InstanceId && middle.InstanceId < bottom.InstanceId);

        Journal.Lines.Clear();
        Root.AddChild<Marked>(); // made by the framework: never deserialized
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void A_scene_without_parent_is_its_own_parent_and_disposes_cleanly()
    {
        // No parent is passed, so the scene serves as its own parent and domain. Code that walks
        // upwards must stop when an entity is its own parent, or it would never end.
        var scene = EntitySceneFactory.CreateScene(5, "Test", "t");
        var child = scene.AddChild<Node>();
        Assert.Same(scene, scene.Parent);
        Assert.Same(scene, scene.Domain);
        Assert.Same(scene, child.Domain);
        Assert.True(EventSystem.Instance.IsRegister(scene.InstanceId));

        scene.Dispose();

        Assert.True(child.IsDisposed);
        Assert.False(EventSystem.Instance.IsRegister(scene.InstanceId));
    }

    [Fact]
    public void A_scene_under_a_parent_is_stored_by_key_and_Get_finds_it()
    {
        // The first three numbers are the key for Get (10), the InstanceId (20) and the Zone (3).
        // They differ so that a mix-up between them would show.
        var zone = EntitySceneFactory.CreateScene(10, 20, 3, "Zone", "z", Root);
        Assert.Same(zone, Root.Get(10));
        Assert.Equal(20, zone.InstanceId);
        Assert.Equal((3, "Zone", "z"), (zone.Zone, zone.SceneType, zone.Name));
        Assert.Null(Root.Get(999));

        zone.Dispose();
        Assert.Null(Root.Get(10));
    }
}
