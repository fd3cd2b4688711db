/*
 * Supplies the entity classes, the systems and the base class that the entity tests share. The
 * EntityTest constructor empties the journal and registers the types; from then on the framework
 * calls the systems when entities are added, disposed or rebuilt. The systems leave what they saw
 * in Journal.Lines or in fields of Health, where the tests read it. The journal is static, so
 * tests that use it must not run at the same time.
 */
namespace Novaro.Model.Tests.Entities;

/// <summary>What the test systems saw, in order.</summary>
public static class Journal
{
    public static readonly List<string> Lines = [];
}

public sealed class Node : Entity
{
    public string label = "";
}

public sealed class Leaf : Entity
{
}

/// <summary>
/// No awake system here takes this class, so creating one through AddChild leaves the journal
/// empty.
/// </summary>
public sealed class Marked : Entity, ISerializeToEntity
{
    public string label = "";
}

public sealed class Health : Entity
{
    public int value;
    /// <summary>
    /// Written once by HealthAwakeSystem. It keeps the owner's answer from the moment of the awake,
    /// which could not be seen from outside later.
    /// </summary>
    public bool foundByOwnerDuringAwake;
}

public class BaseComponent : Entity
{
}

public sealed class DerivedComponent : BaseComponent
{
}

public sealed class NodeAwakeSystem : AwakeSystem<Node>
{
    protected override void Awake(Node self) => Journal.Lines.Add("awake " + self.label);
}

public sealed class NodeAwake1System : AwakeSystem<Node, string>
{
    protected override void Awake(Node self, string a)
    {
        self.label = a;
        Journal.Lines.Add("awake1 " + a);
    }
}

public sealed class NodeAwake4System : AwakeSystem<Node, string, int, bool, double>
{
    protected override void Awake(Node self, string a, int b, bool c, double d) =>
        Journal.Lines.Add(FormattableString.Invariant($"awake4 {a} {b} {c} {d}"));
}

public sealed class NodeDestroySystem : DestroySystem<Node>
{
    protected override void Destroy(Node self) =>
        Journal.Lines.Add("destroy " + self.label + (self.Parent is null ? " (no parent)" : "") + (self.Domain is null ? " (no domain)" : ""));
}

public sealed class MarkedDeserializeSystem : DeserializeSystem<Marked>
{
    /// <summary>
    /// Ends in True once the entity has its id, as in "deserialize top True", so a system that runs
    /// too early shows up in the text.
    /// </summary>
    protected override void Deserialize(Marked self) => Journal.Lines.Add("deserialize " + self.label + " " + (self.InstanceId != 0));
}

public sealed class HealthAwakeSystem : AwakeSystem<Health, int>
{
    protected override void Awake(Health self, int a)
    {
        self.value = a;
        // The parent must already be set when the awake runs; a Health awakened without one would
        // fail here.
        self.foundByOwnerDuringAwake = self.Parent!.GetComponent<Health>() is not null;
    }
}

public sealed class HealthDestroySystem : DestroySystem<Health>
{
    protected override void Destroy(Health self) => Journal.Lines.Add("destroy health " + self.value);
}

/// <summary>Registers the entity classes and systems of this file.</summary>
public abstract class EntityTest : FrameworkTest
{
    protected EntityTest()
    {
        Journal.Lines.Clear();
        Register(typeof(Node), typeof(Leaf), typeof(Marked), typeof(Health),
            typeof(NodeAwakeSystem), typeof(NodeAwake1System), typeof(NodeAwake4System), typeof(NodeDestroySystem),
            typeof(MarkedDeserializeSystem), typeof(HealthAwakeSystem), typeof(HealthDestroySystem));
    }

    protected static Scene Root => Game.Scene;
}
