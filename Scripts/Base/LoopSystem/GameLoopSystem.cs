namespace Corvane;

/// <summary>
/// The older layer's frame-loop stages: systems registered per <see cref="GameLoopStage"/>, and the marker steps it
/// inserts into the engine's frame loop to run them. Main thread only.
/// </summary>
/// <remarks>
/// A stage keeps its systems twice: a set for membership and a plain array, the set's members followed by an empty
/// slot, so the frame path walks an array to its first empty slot and never enumerates the set. Registration
/// rebuilds the array and doubles it when the set outgrows it; it never shrinks.
/// </remarks>
public static partial class GameLoopSystem
{
    public const int k_UpdateSystem_InitialArrayCapacity = 1024;

    private static readonly Dictionary<GameLoopStage, HashSet<IGameLoopSystem>> s_UpdateSystem_Sets = [];
    private static readonly Dictionary<GameLoopStage, IGameLoopSystem?[]> s_UpdateSystem_Arrays = [];
    private static readonly GameLoopStage[] s_Stages = Enum.GetValues<GameLoopStage>().OrderBy(s => (byte)s).ToArray();

    static GameLoopSystem() => ResetStages();

    /// <summary>The stage being run, or the last one run.</summary>
    public static GameLoopStage UpdateStage { get; private set; }

    /// <summary>Where a step goes relative to its anchor.</summary>
    public enum LoopSystemPosition
    {
        After = 0,
        Before = 1,
    }

    /// <summary>Marker of the engine step that runs <see cref="GameLoopStage.FixedUpdate"/>.</summary>
    public readonly struct GameFixedUpdate;

    /// <summary>Marker of the engine step that runs <see cref="GameLoopStage.Update"/>.</summary>
    public readonly struct GameUpdate;

    /// <summary>Marker of the engine step that runs <see cref="GameLoopStage.PreLateUpdate"/>.</summary>
    public readonly struct GameLateUpdate;

    /// <summary>Adds <paramref name="system"/> to <paramref name="stage"/>; a second registration changes nothing.</summary>
    public static void RegisterGameUpdate(this IGameLoopSystem system, GameLoopStage stage)
    {
        ArgumentNullException.ThrowIfNull(system);
        var set = s_UpdateSystem_Sets[stage];
        if (!set.Add(system))
            return;
        var array = s_UpdateSystem_Arrays[stage];
        if (set.Count > array.Length)
        {
            array = new IGameLoopSystem?[array.Length * 2];
            s_UpdateSystem_Arrays[stage] = array;
        }
        Refill(set, array);
    }

    /// <summary>Removes <paramref name="system"/> from <paramref name="stage"/>; nothing when it is not there.</summary>
    public static void UnregisterGameUpdate(this IGameLoopSystem system, GameLoopStage stage)
    {
        ArgumentNullException.ThrowIfNull(system);
        var set = s_UpdateSystem_Sets[stage];
        if (!set.Remove(system))
            return;
        Refill(set, s_UpdateSystem_Arrays[stage]);
    }

    public static void RegisterAllGameUpdates(this IGameLoopSystem system)
    {
        foreach (var stage in s_Stages)
            system.RegisterGameUpdate(stage);
    }

    public static void UnregisterAllGameUpdates(this IGameLoopSystem system)
    {
        foreach (var stage in s_Stages)
            system.UnregisterGameUpdate(stage);
    }

    /// <summary>Slots of <paramref name="stage"/>'s array (its capacity).</summary>
    public static int ArrayLength(GameLoopStage stage) => s_UpdateSystem_Arrays[stage].Length;

    /// <summary>Runs every system registered for <paramref name="stage"/>, in registration order.</summary>
    public static void RunStage(GameLoopStage stage)
    {
        UpdateStage = stage;
        var array = s_UpdateSystem_Arrays[stage];
        for (var i = 0; i < array.Length; i++)
        {
            var system = array[i];
            if (system is null)
                break;
            system.ExecuteUpdate(stage);
        }
    }

    /// <summary>Empties every stage: a fresh process for tests.</summary>
    internal static void ResetStages()
    {
        foreach (var stage in s_Stages)
        {
            s_UpdateSystem_Sets[stage] = [];
            s_UpdateSystem_Arrays[stage] = new IGameLoopSystem?[k_UpdateSystem_InitialArrayCapacity];
        }
    }

    private static void Refill(HashSet<IGameLoopSystem> set, IGameLoopSystem?[] array)
    {
        var i = 0;
        foreach (var member in set)
            array[i++] = member;
        if (i < array.Length)
            array[i] = null;
    }
}
