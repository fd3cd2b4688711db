namespace Novaro;

/// <summary>
/// An entity that is its own domain and the root of a subtree: the root scene of <see cref="Game"/> and
/// the zone scenes. It is registered from its constructor on and keeps <c>systemType</c> 0, so no awake,
/// update or destroy system runs for a scene.
/// </summary>
/// <remarks>
/// The scene's own <see cref="Parent"/>, <see cref="Domain"/> and <see cref="SepDomain"/> read and write
/// the links directly (calls through an <see cref="Entity"/> reference keep the entity's rules). A scene
/// made without a parent is its own parent.
/// </remarks>
public sealed class Scene : Entity
{
    /// <exception cref="ArgumentException">The parent already holds a child under <paramref name="childKeyId"/>;
    /// the scene is then neither registered nor attached.</exception>
    public Scene(long childKeyId, long instanceId, int zone, string sceneType, string name, Entity? parent)
    {
        // Tested first so that a clash leaves no registered scene behind.
        if (parent is not null && parent.Children.ContainsKey(childKeyId))
            throw new ArgumentException($"An item with the same key has already been added. Key: {childKeyId}", nameof(childKeyId));
        ChildKeyId = childKeyId;
        InstanceId = instanceId;
        Zone = zone;
        SceneType = sceneType;
        Name = name;
        IsCreate = true;
        IsRegister = true;
        Parent = parent;
        Domain = this;
        SepDomain = this;
    }

    /// <summary>As the first constructor, with <paramref name="instanceId"/> as the child key too.</summary>
    public Scene(long instanceId, int zone, string sceneType, string name, Entity? parent)
        : this(instanceId, instanceId, zone, sceneType, name, parent)
    {
    }

    public int Zone { get; }

    public string SceneType { get; }

    public string Name { get; set; }

    /// <summary>
    /// Setting it stores the scene in the new parent's children under its key (no rules, no domain
    /// change); null makes the scene its own parent. The old parent's entry is dropped.
    /// </summary>
    public new Entity? Parent
    {
        get => parent;
        set
        {
            if (parent is not null && !ReferenceEquals(parent, this) && parent.Children.TryGetValue(ChildKeyId, out var entry) && ReferenceEquals(entry, this))
                parent.Children.Remove(ChildKeyId);
            if (value is null)
            {
                parent = this;
                return;
            }
            parent = value;
            value.Children.Add(ChildKeyId, this);
        }
    }

    public new Entity? Domain
    {
        get => domain;
        set => domain = value;
    }

    public new Entity? SepDomain
    {
        get => sepDomain;
        set => sepDomain = value;
    }

    /// <summary>The child scene stored under <paramref name="id"/>, or null.</summary>
    public Scene? Get(long id)
    {
        Children.TryGetValue(id, out var child);
        return child as Scene;
    }

    public override void Dispose() => base.Dispose();
}
