using Novaro;
using Novaro.Engine.Assets;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// The sample game's guided flow: a behaviour tree stored in the content package ("GuidedFlow") that opens the friend
/// page on the page stack, waits a second, pushes a profile page over it and tests that the profile is open. The entry
/// point starts it after boot (unless a tour runs). The tree is stepped once per frame until it stops answering
/// Running, and the log tells how it ended.
/// </summary>
public static class GuidedFlow
{
    /// <summary>The tree asset in the content package.</summary>
    public const string AssetName = "GuidedFlow";

    /// <summary>Starts the flow without awaiting it; a failure is logged.</summary>
    public static void Start() => RunAsync().Forget(e => Log.Error("[GuidedFlow] the guided flow failed: " + e));

    /// <summary>Loads the tree, clones and binds it, and steps it until it answers Success or Failure.</summary>
    public static async Task<Node.State> RunAsync()
    {
        var stored = await LoadAsync();
        var tree = stored.DeepClone();
        tree.Bind(new Context());
        Log.Info("[GuidedFlow] the guided flow starts");
        Node.State state;
        while ((state = await tree.Update()) == Node.State.Running)
            await FrameTasks.NextFrame();
        Log.Info($"[GuidedFlow] the guided flow ended with {state}: {UIComponent.Instance?.Peak()} is on top");
        return state;
    }

    private static async Task<BehaviourTree> LoadAsync()
    {
        // The UI nodes are a module of their own: registered, their classes join the tree loader's allow-list.
        var nodes = typeof(Novaro.UI.Nodes.AssemblyMarker).Assembly;
        if (!Game.EventSystem.TryGetAssembly(nodes.GetName().Name + ".dll", out _))
            Game.EventSystem.Add(nodes);
        var asset = await AssetPackageEx.LoadAssetAsync<TextAsset>(AssetName)
            ?? throw new InvalidOperationException("the content package has no " + AssetName);
        try
        {
            return BehaviourTreeJson.Read(asset.Text, NodeTypeAllowList.FromRegisteredModules());
        }
        finally
        {
            AssetPackageEx.Release(asset);
        }
    }
}
