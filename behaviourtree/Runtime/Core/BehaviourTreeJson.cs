/*
 * Turns a behaviour tree into JSON text and back, driven by reflection over each node class's
 * fields. Reading goes through passes that depend on each other: construct the nodes and index
 * them by guid, fill their fields by resolving guids through that index, refuse cycles, then
 * assemble the tree. Writing collects the nodes, checks guids and classes, and then emits each
 * node field by field. Both directions take their field descriptions from one cache per class and
 * share one set of serializer options, so a change to either affects reading and writing alike.
 * The blackboard is not part of the text: a tree that was read has the default one, and its nodes
 * still need Bind.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>
/// The stored form of a behaviour tree: JSON text with the root's guid and every node of the tree's graph.
/// </summary>
/// <remarks>
/// <code>
/// { "root": "a1",
///   "nodes": [ { "class": "Novaro.RootNode", "guid": "a1", "child": "b2" },
///              { "class": "Novaro.WaitNode", "guid": "b2", "duration_ms": 500, "type": "Unscaled" } ] }
/// </code>
/// <para>A node's "class" is looked up in a <see cref="NodeTypeAllowList"/> and nowhere else. Its other members
/// are the class's stored fields by field name: every instance field, public or private, except those marked
/// <see cref="NonSerializedAttribute"/> and the run-time fields of <see cref="Node"/> (state, started, context,
/// blackboard). Fields holding nodes (a node, or a list or array of nodes) hold guids or null; other fields hold
/// JSON of their declared type (enumerations by name or number). Guids are required and unique; a reference to
/// an unknown guid, an unknown member or class, a value of the wrong type, or a node that hangs (through children
/// and hooks) under itself fails the read with
/// <see cref="FormatException"/> naming the node and member. A member left out keeps the class's default.</para>
/// </remarks>
public static class BehaviourTreeJson
{
    private const string ClassMember = "class";

    /// <summary>
    /// Compared only with fields that Node itself declares, so a derived class may have a stored
    /// field of its own named "state".
    /// </summary>
    private static readonly HashSet<string> s_run_time_fields = new(StringComparer.Ordinal)
    {
        nameof(Node.state), nameof(Node.started), nameof(Node.context), nameof(Node.blackboard),
    };

    /// <summary>
    /// Field descriptions per node class, filled on first use by FieldsOf. The arrays are handed
    /// out without copying, so callers must not change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, StoredField[]> s_fields = new();

    /// <summary>
    /// IncludeFields lets values built from public fields keep their content; by default the
    /// serializer looks at properties alone. The converter writes enumerations by name and reads
    /// names or numbers.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads a tree from <paramref name="json"/>, constructing only classes of <paramref name="allowed"/>.</summary>
    public static BehaviourTree Read(string json, NodeTypeAllowList allowed)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(allowed);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new FormatException("behaviour tree: the text is not JSON: " + ex.Message, ex);
        }
        // The elements used while building are views into this document, so the whole tree has to
        // be built before it is disposed.
        using (document)
            return Read(document.RootElement, allowed);
    }

    /// <summary>The stored form of <paramref name="tree"/>: the nodes of its list, then any node reached from its root
    /// (hooks included) that the list lacks. Every node needs a unique guid and a class on <paramref name="allowed"/>.</summary>
    public static string Write(BehaviourTree tree, NodeTypeAllowList allowed)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(allowed);
        var all = new List<Node>();
        // Compares by identity, not by guid: two different nodes with one guid must both get into
        // the list, so that the duplicate check below can report them.
        var seen = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        foreach (var node in tree.nodes)
        {
            // Skips missing and destroyed entries, and takes a node listed twice once, at its
            // first position.
            if (SerializedAssetObject.IsAlive(node) && seen.Add(node!))
                all.Add(node!);
        }
        BehaviourTree.TraverseWithHooks(tree.root, node =>
        {
            if (seen.Add(node))
                all.Add(node);
        });
        // The checks run over the complete list before any output, so a refused tree yields no
        // partial text. The finished set then tells WriteReference which guids the text will
        // contain.
        var guids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in all)
        {
            if (string.IsNullOrEmpty(node.guid))
                throw new FormatException($"behaviour tree: a {node.GetType().Name} has no guid");
            if (!guids.Add(node.guid))
                throw new FormatException($"behaviour tree: two nodes have the guid \"{node.guid}\"");
            if (!allowed.Contains(node.GetType()))
                throw new FormatException($"behaviour tree: node \"{node.guid}\" is a {NodeTypeAllowList.NameOf(node.GetType())}, which is not an allowed node class");
        }

        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("root");
            WriteReference(writer, tree.root, guids);
            writer.WriteStartArray("nodes");
            foreach (var node in all)
                WriteNode(writer, node, guids);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // GetBuffer returns the stream's whole internal array, which can be longer than what was
        // written, so Length limits the decoding.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static BehaviourTree Read(JsonElement document, NodeTypeAllowList allowed)
    {
        if (document.ValueKind != JsonValueKind.Object)
            throw new FormatException("behaviour tree: the text must hold one JSON object");
        // Stays null when "root" is absent. An absent root and an explicit null both give a tree
        // without a root, and neither is an error.
        JsonElement? rootGuid = null;
        // A default element has the kind Undefined, so a document without "nodes" fails the array
        // check after the loop.
        JsonElement nodesElement = default;
        foreach (var member in document.EnumerateObject())
        {
            switch (member.Name)
            {
                case "root":
                    rootGuid = member.Value;
                    break;
                case "nodes":
                    nodesElement = member.Value;
                    break;
                default:
                    throw new FormatException($"behaviour tree: unknown member \"{member.Name}\"");
            }
        }
        if (nodesElement.ValueKind != JsonValueKind.Array)
            throw new FormatException("behaviour tree: \"nodes\" must be an array of node objects");

        // First pass: construct every node, so references can point forwards and backwards.
        var byGuid = new Dictionary<string, Node>(StringComparer.Ordinal);
        // Pairs each node with its JSON for the second pass and keeps the document's order, which
        // becomes the order of the tree's node list.
        var entries = new List<(Node Node, JsonElement Element)>();
        foreach (var element in nodesElement.EnumerateArray())
        {
            var node = Construct(element, allowed);
            if (!byGuid.TryAdd(node.guid, node))
                throw new FormatException($"behaviour tree: two nodes have the guid \"{node.guid}\"");
            entries.Add((node, element));
        }
        foreach (var (node, element) in entries)
            Fill(node, element, byGuid);

        // Has to follow the filling, because the links between nodes exist only from then on. It
        // starts from each entry, not just the root, so a cycle among detached nodes is found too.
        RefuseCycles(entries);

        var tree = new BehaviourTree();
        tree.nodes = [.. entries.Select(e => e.Node)];
        tree.root = rootGuid is { } root ? Resolve(root, byGuid, "the tree", "root") : null;
        return tree;
    }

    /// <summary>
    /// Fails when a node hangs, through children and hooks, under itself: every walk of such a graph (stepping,
    /// binding, cloning) would never end.
    /// </summary>
    private static void RefuseCycles(List<(Node Node, JsonElement Element)> entries)
    {
        // Depth-first search with its own stack, so a deep tree does not use up the call stack.
        // onPath holds the nodes from the current top down to the one being looked at; done holds
        // those with everything below them already walked.
        var done = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        var onPath = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(Node Node, IEnumerator<Node> Below)>();
        foreach (var (top, _) in entries)
        {
            if (done.Contains(top))
                continue;
            onPath.Add(top);
            stack.Push((top, Below(top).GetEnumerator()));
            while (stack.Count > 0)
            {
                // Peek copies the pair, but the enumerator in it is a reference, so MoveNext
                // advances the one on the stack and the walk resumes at the next child after a
                // Pop.
                var (node, below) = stack.Peek();
                if (!below.MoveNext())
                {
                    stack.Pop();
                    onPath.Remove(node);
                    done.Add(node);
                    continue;
                }
                var next = below.Current;
                // Meeting a node on the current path closes a cycle. With a1 over b2 and b2 over
                // a1, the path is a1, b2 when a1 comes up again, and the message names a1 through
                // b2.
                if (onPath.Contains(next))
                    throw new FormatException($"behaviour tree: node \"{next.guid}\" hangs under itself (through node \"{node.guid}\")");
                // A node reached by a second route after its walk ended is shared, not cyclic: if
                // b and c both hold d, d is done when c reaches it and is passed over.
                if (done.Contains(next))
                    continue;
                onPath.Add(next);
                stack.Push((next, Below(next).GetEnumerator()));
            }
        }
    }

    /// <summary>The nodes directly under <paramref name="node"/>: its hooks and its children.</summary>
    private static IEnumerable<Node> Below(Node node)
    {
        if (node.prev is { } prev)
            yield return prev;
        if (node.post is { } post)
            yield return post;
        // ForEachChild hands children to a callback, and a lambda cannot yield for the method
        // around it, so they are collected first.
        var children = new List<Node>();
        node.ForEachChild(children.Add);
        foreach (var child in children)
            yield return child;
    }

    /// <summary>
    /// Creates a node with its guid and nothing else; Fill sets the rest. The guid is checked
    /// before the class is looked up, so that the refusal of a class can name the node.
    /// </summary>
    private static Node Construct(JsonElement element, NodeTypeAllowList allowed)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException("behaviour tree: every entry of \"nodes\" must be an object");
        if (!element.TryGetProperty(ClassMember, out var classElement) || classElement.ValueKind != JsonValueKind.String)
            throw new FormatException("behaviour tree: a node has no \"class\"");
        var className = classElement.GetString()!;
        if (!element.TryGetProperty(nameof(Node.guid), out var guidElement) || guidElement.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(guidElement.GetString()))
            throw new FormatException($"behaviour tree: a {className} has no \"guid\"");
        var guid = guidElement.GetString()!;
        if (!allowed.TryGet(className, out var type))
            throw new FormatException($"behaviour tree: node \"{guid}\" names the class \"{className}\", which is not an allowed node class");
        // Running the parameterless constructor, public or not, gives fields their initial values,
        // which is how a member left out of the text keeps its default.
        var node = (Node)Activator.CreateInstance(type, nonPublic: true)!;
        node.guid = guid;
        return node;
    }

    /// <summary>
    /// Goes through the members present in the JSON, not through the class's fields, so an unknown
    /// name is noticed and an absent one leaves its field untouched. Names must match exactly,
    /// including case.
    /// </summary>
    private static void Fill(Node node, JsonElement element, Dictionary<string, Node> byGuid)
    {
        var fields = FieldsOf(node.GetType());
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name is ClassMember or nameof(Node.guid))
                continue;
            var field = Array.Find(fields, f => f.Name == member.Name)
                ?? throw new FormatException($"behaviour tree: node \"{node.guid}\" ({node.GetType().Name}) has no stored field \"{member.Name}\"");
            var where = $"node \"{node.guid}\"";
            switch (field.Kind)
            {
                case FieldKind.Node:
                    // The type is checked before SetValue, which would otherwise reject an
                    // unfitting node with an ArgumentException that names neither node nor member.
                    field.Info.SetValue(node, CheckType(Resolve(member.Value, byGuid, where, member.Name), field.Info.FieldType, where, member.Name));
                    break;
                case FieldKind.NodeList:
                    field.Info.SetValue(node, ReadNodeList(member.Value, field, byGuid, where));
                    break;
                case FieldKind.Value:
                    // These three exception types become a FormatException that says where the
                    // value stands; others pass through unchanged.
                    try
                    {
                        field.Info.SetValue(node, member.Value.Deserialize(field.Info.FieldType, s_options));
                    }
                    catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
                    {
                        throw new FormatException($"behaviour tree: {where}, field \"{member.Name}\": {ex.Message}", ex);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Builds a list of exactly the declared element type, because a List of Node cannot be
    /// assigned to a field declared as a list of a derived class. Null entries are kept, so
    /// positions survive. The value itself may not be null.
    /// </summary>
    private static object ReadNodeList(JsonElement value, StoredField field, Dictionary<string, Node> byGuid, string where)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new FormatException($"behaviour tree: {where}, field \"{field.Name}\" must be an array of guids");
        var elementType = field.ElementType!;
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var item in value.EnumerateArray())
            list.Add(CheckType(Resolve(item, byGuid, where, field.Name), elementType, where, field.Name));
        if (!field.Info.FieldType.IsArray)
            return list;
        // An array field is filled by copying the finished list.
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private static Node? Resolve(JsonElement reference, Dictionary<string, Node> byGuid, string where, string member)
    {
        if (reference.ValueKind == JsonValueKind.Null)
            return null;
        if (reference.ValueKind != JsonValueKind.String)
            throw new FormatException($"behaviour tree: {where}, \"{member}\" must be a guid or null");
        var guid = reference.GetString()!;
        return byGuid.TryGetValue(guid, out var node)
            ? node
            : throw new FormatException($"behaviour tree: {where}, \"{member}\" refers to the unknown guid \"{guid}\"");
    }

    /// <summary>
    /// A null reference fits any field. Otherwise the node must be an instance of the declared
    /// class: the guid of a SequencerNode in a field declared as ActionNode is refused.
    /// </summary>
    private static Node? CheckType(Node? node, Type expected, string where, string member) =>
        node is null || expected.IsInstanceOfType(node)
            ? node
            : throw new FormatException($"behaviour tree: {where}, \"{member}\" refers to a {node.GetType().Name}, which does not fit a {expected.Name}");

    /// <summary>
    /// Writes each stored field even when it equals the class's default, so a later change of that
    /// default does not alter trees already written.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter writer, Node node, HashSet<string> guids)
    {
        writer.WriteStartObject();
        writer.WriteString(ClassMember, NodeTypeAllowList.NameOf(node.GetType()));
        writer.WriteString(nameof(Node.guid), node.guid);
        foreach (var field in FieldsOf(node.GetType()))
        {
            // The guid already stands beside the class name; writing it again would repeat the
            // member.
            if (field.Name == nameof(Node.guid))
                continue;
            var value = field.Info.GetValue(node);
            writer.WritePropertyName(field.Name);
            switch (field.Kind)
            {
                case FieldKind.Node:
                    WriteReference(writer, (Node?)value, guids);
                    break;
                case FieldKind.NodeList:
                    writer.WriteStartArray();
                    // A null list is written as an empty array, since ReadNodeList refuses null;
                    // it therefore reads back as an empty list.
                    foreach (var item in (IEnumerable?)value ?? Array.Empty<Node>())
                        WriteReference(writer, (Node?)item, guids);
                    writer.WriteEndArray();
                    break;
                default:
                    // Uses the field's declared type, the same one Fill passes when it reads the
                    // value back.
                    JsonSerializer.Serialize(writer, value, field.Info.FieldType, s_options);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>A guid, or null for a missing node (unset, destroyed, or not part of what is written).</summary>
    private static void WriteReference(Utf8JsonWriter writer, Node? node, HashSet<string> guids)
    {
        // A guid that the text does not define would make Read fail, so such a reference becomes
        // null.
        if (SerializedAssetObject.IsAlive(node) && guids.Contains(node!.guid))
            writer.WriteStringValue(node.guid);
        else
            writer.WriteNullValue();
    }

    /// <summary>
    /// Walks the class chain one level at a time because GetFields on a derived class leaves out
    /// private fields of its bases. The walk stops before SerializedAssetObject, whose own fields
    /// are not stored. Reversing puts base classes first: for a WaitNode, the fields of Node come
    /// before duration_ms and type.
    /// </summary>
    private static StoredField[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static type =>
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(SerializedAssetObject); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<StoredField>();
        foreach (var t in chain)
        {
            foreach (var info in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A name starting with '<' belongs to the backing field of an auto-property, so
                // auto-properties are not stored.
                if (SerializedAssetObject.IsRunTimeField(info) || info.Name.StartsWith('<') || (t == typeof(Node) && s_run_time_fields.Contains(info.Name)))
                    continue;
                fields.Add(Describe(info));
            }
        }
        return [.. fields];
    });

    /// <summary>
    /// Decides how a field is stored from its declared type. An int such as duration_ms is a Value,
    /// a field of type Node or a derived class is a Node, and an array or List of those is a
    /// NodeList. Other collection types count as a Value and go through the JSON serializer.
    /// </summary>
    private static StoredField Describe(FieldInfo info)
    {
        var type = info.FieldType;
        if (typeof(Node).IsAssignableFrom(type))
            return new StoredField(info, FieldKind.Node, null);
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (element is not null && typeof(Node).IsAssignableFrom(element))
            return new StoredField(info, FieldKind.NodeList, element);
        return new StoredField(info, FieldKind.Value, null);
    }

    private enum FieldKind
    {
        Value,
        Node,
        NodeList,
    }

    /// <summary>
    /// ElementType is set for a NodeList and null for the other kinds; ReadNodeList relies on that.
    /// </summary>
    private sealed record StoredField(FieldInfo Info, FieldKind Kind, Type? ElementType)
    {
        public string Name => Info.Name;
    }
}
