namespace Corvane;

/// <summary>The launcher's procedure manager: its machine is owned by, and filed under, this class.</summary>
public sealed class GameLauncherManager : ProcedureManager
{
    public void Initialize(IReadOnlyList<ProcedureBase> procedures) => Initialize(typeof(GameLauncherManager), procedures);
}
