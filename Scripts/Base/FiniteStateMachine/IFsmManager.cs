/*
 * Machines are filed under a string key; calls given a type use its short name, so same-named
 * types share one slot.
 */
namespace Corvane;

/// <summary>Makes, finds and destroys state machines by name.</summary>
public interface IFsmManager
{
    int Count { get; }

    IFsm<T>? GetFsm<T>() where T : class;

    IFsm<T>? CreateFsm<T>(Type type, T owner, IReadOnlyList<FsmState<T>?> states) where T : class;

    IFsm<T>? CreateFsm<T>(string name, T owner, IReadOnlyList<FsmState<T>?> states) where T : class;

    bool DestroyFsm<T>() where T : class;

    bool DestroyFsm(Type? ownerType);
}
