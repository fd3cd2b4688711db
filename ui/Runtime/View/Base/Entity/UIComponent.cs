namespace Novaro;

/// <summary>
/// The registry of the UI framework: UI classes by short name with their asset names and LRU groups, every live
/// container by class name and instance id, and the page stack. One per game; containers are its children
/// (templates are children of their owners), so they all go with it.
/// </summary>
public sealed class UIComponent : Entity
{
    public static UIComponent? Instance { get; private set; }

    internal UIComponentConfig config { get; private set; } = null!;

    internal readonly DicDic<string, long, UIBase> uiBases = new();

    internal readonly Dictionary<string, Type> uibaseCname2Type = [];

    internal readonly Dictionary<string, string> uibaseCname2Pname = [];

    internal readonly Dictionary<string, string> uibaseLruName = [];

    internal readonly HashSet<string> uibaseNoLru = [];

    /// <summary>A page-stack operation is running.</summary>
    internal bool excuting;

    internal readonly LinkedList<(UIBase container, IUIParam? param)> stack = new();

    internal readonly Dictionary<UIBase, LinkedListNode<(UIBase container, IUIParam? param)>> stackNodeCache = [];

    internal void Awake(UIComponentConfig config)
    {
        this.config = config;
        Instance = this;
    }

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        base.Dispose();
        Instance = null;
        uiBases.Clear();
        uibaseCname2Type.Clear();
        uibaseCname2Pname.Clear();
        uibaseLruName.Clear();
        uibaseNoLru.Clear();
        stack.Clear();
        stackNodeCache.Clear();
    }
}
