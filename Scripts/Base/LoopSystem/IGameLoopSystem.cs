namespace Corvane;

/// <summary>Work run at the stages it is registered for with <see cref="GameLoopSystem.RegisterGameUpdate"/>.</summary>
public interface IGameLoopSystem
{
    void ExecuteUpdate(GameLoopStage updateStage);
}
