/*
 * Initialize builds the machine the other calls use; before it, starting is refused and lookups
 * find nothing.
 */
namespace Corvane;

/// <summary>The owner of a procedure machine.</summary>
public interface IProcedureManager
{
    void Initialize(Type type, IReadOnlyList<ProcedureBase> procedures);

    void StartProcedure<T>() where T : ProcedureBase;

    bool HasProcedure<T>() where T : ProcedureBase;

    T? GetProcedure<T>() where T : ProcedureBase;
}
