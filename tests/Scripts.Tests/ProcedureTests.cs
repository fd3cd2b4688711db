/*
 * Runs two small procedures through a ProcedureManager and checks the state machine it builds.
 * First hands over to Second from its own update, so stepping the host is what drives the change.
 * The other tests cover starting without initialising, and how the machine is filed in and removed
 * from FsmManager.
 */
using Novaro.Engine.Diagnostics;

namespace Corvane.Tests;

public sealed class ProcedureTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class First : ProcedureBase
    {
        protected internal override void OnUpdate(IFsm<IProcedureManager> fsm, float elapseSeconds)
        {
            base.OnUpdate(fsm, elapseSeconds);
            // Changing state inside the update means a single frame both leaves First and enters
            // Second.
            ChangeState<Second>(fsm);
        }
    }

    public sealed class Second : ProcedureBase
    {
        /// <summary>
        /// Exposes the inherited machine field so that a test can compare it with the manager's
        /// own.
        /// </summary>
        public IFsm<IProcedureManager>? Owner => m_OwnerFsm;
    }

    /// <summary>
    /// Never instantiated: only its type is used, as the key the machine is filed under.
    /// </summary>
    private sealed class FiledElsewhere;

    [Fact]
    public void Procedures_log_their_entry_and_leaving_and_move_on_from_their_update()
    {
        var manager = new ProcedureManager();
        manager.Initialize(typeof(ProcedureManager), [new First(), new Second()]);
        using var console = EngineConsole.Capture();
        manager.StartProcedure<First>();
        _host.Step();

        // Second has an entry line but no leaving line, because it is still the current state.
        Assert.Equal(
            [$"ProcedureBase.OnEnter {typeof(First).FullName}", $"ProcedureBase.OnLeave {typeof(First).FullName}",
             $"ProcedureBase.OnEnter {typeof(Second).FullName}"],
            console.OfKind(ConsoleEntryKind.Warning).Select(e => e.Message));
        Assert.True(manager.HasProcedure<Second>());
        Assert.Same(manager.ProcedureFsm, manager.GetProcedure<Second>()!.Owner);
        Assert.IsType<Second>(manager.ProcedureFsm!.CurrentState);
        // The machine's full name is the owner interface's full name, a dot and then
        // "ProcedureManager".
        Assert.Equal(typeof(IProcedureManager).FullName + ".ProcedureManager", manager.ProcedureFsm.FullName);
    }

    [Fact]
    public void Starting_before_initialising_is_refused()
    {
        using var console = EngineConsole.Capture();
        // The call logs one entry and returns without throwing.
        new ProcedureManager().StartProcedure<First>();
        Assert.Equal("ProcedureManager.StartProcedure Procedure not Initialized", Assert.Single(console.Entries).Message);
    }

    [Fact]
    public void Destroy_unfiles_the_machine_under_the_type_it_was_initialised_with()
    {
        var manager = new ProcedureManager();
        manager.Initialize(typeof(FiledElsewhere), [new First(), new Second()]);
        Assert.Equal(1, FsmManager.Inst!.Count);

        manager.Destroy();

        Assert.Equal(0, FsmManager.Inst.Count);
        Assert.Null(manager.ProcedureFsm);
        // With the name kept, a new manager may be filed under it again.
        new ProcedureManager().Initialize(typeof(FiledElsewhere), [new First()]);
        Assert.Equal(1, FsmManager.Inst.Count);
    }
}
