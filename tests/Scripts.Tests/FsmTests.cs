/*
 * Drives Fsm and FsmManager through start, change, clear and lookup, and checks the order of the
 * state callbacks and the errors logged on misuse. Traced states write their callbacks into the
 * owner's Log, so an order can be compared as a plain list of strings. Make builds the usual
 * two-state machine without a manager, while the manager tests create theirs through
 * FsmManager.Inst. A LayerHost lives as long as the test and steps frames where time matters.
 * Tests that expect an error open a console capture before the refused call and read the message
 * from it.
 */
using Novaro.Engine.Diagnostics;

namespace Corvane.Tests;

public sealed class FsmTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Owner
    {
        public List<string> Log { get; } = [];
    }

    /// <summary>
    /// Logs under the class name of the concrete state, so one set of overrides gives both
    /// "Idle.enter" and "Walk.enter". OnUpdate stays out of the log and keeps its elapsed time
    /// instead, so stepping frames does not change an expected list.
    /// </summary>
    public abstract class Traced : FsmState<Owner>
    {
        private string Tag => GetType().Name;

        public float LastElapsed { get; private set; }

        protected internal override void OnInit(IFsm<Owner> fsm) => fsm.Owner!.Log.Add(Tag + ".init");

        protected internal override void OnEnter(IFsm<Owner> fsm) => fsm.Owner!.Log.Add(Tag + ".enter");

        protected internal override void OnUpdate(IFsm<Owner> fsm, float elapseSeconds) => LastElapsed = elapseSeconds;

        /// <summary>
        /// The "!" marks a leave caused by shutdown, which tells the "Walk.leave!" of Clear from
        /// the "Walk.leave" of an ordinary change.
        /// </summary>
        protected internal override void OnLeave(IFsm<Owner> fsm, bool isShutdown) => fsm.Owner!.Log.Add(Tag + ".leave" + (isShutdown ? "!" : ""));

        protected internal override void OnDestroy(IFsm<Owner> fsm) => fsm.Owner!.Log.Add(Tag + ".destroy");

        /// <summary>
        /// Opens the inherited ChangeState to tests, which call it from outside the state. The
        /// machine may be null because that refusal is tested too.
        /// </summary>
        public void Go<T>(IFsm<Owner>? fsm) where T : FsmState<Owner> => ChangeState<T>(fsm);

        public void Go(IFsm<Owner>? fsm, Type? type) => ChangeState(fsm, type);
    }

    public sealed class Idle : Traced;

    public sealed class Walk : Traced;

    /// <summary>
    /// Not given to any machine here, so a change to it has to be refused.
    /// </summary>
    public sealed class Unfiled : Traced;

    /// <summary>
    /// Has a string owner, so its type is wrong for an Fsm&lt;Owner&gt;. The overload taking a Type
    /// lets a test pass it all the same.
    /// </summary>
    public sealed class OtherOwnerState : FsmState<string>;

    private static Fsm<Owner> Make(Owner owner) => Fsm<Owner>.Create("m", owner, [new Idle(), new Walk()])!;

    [Fact]
    public void States_change_in_order_and_clear_leaves_then_destroys()
    {
        var owner = new Owner();
        var fsm = Make(owner);
        Assert.False(fsm.IsRunning);
        Assert.False(fsm.IsDestroyed);
        fsm.Start<Idle>();
        fsm.ChangeState<Walk>();
        fsm.ChangeState<Walk>(); // the own class: leave and re-enter
        Assert.Equal(typeof(Walk).FullName, fsm.CurrentStateName);
        // Clear leaves the current state once, then destroys the filed states in the order they
        // were given, including Idle, which is no longer current.
        fsm.Clear();

        Assert.Equal(
            ["Idle.init", "Walk.init", "Idle.enter", "Idle.leave", "Walk.enter", "Walk.leave", "Walk.enter",
             "Walk.leave!", "Idle.destroy", "Walk.destroy"],
            owner.Log);
        Assert.True(fsm.IsDestroyed);
        Assert.Equal(0, fsm.FsmStateCount);
        Assert.Null(fsm.Owner);
        Assert.Equal("", fsm.Name);
    }

    /// <summary>
    /// A row holds a label, the misuse and the one error it must log. Rows that start the machine
    /// start it in Idle, because the test takes Idle as the unchanged state.
    /// </summary>
    public static TheoryData<string, Action<Fsm<Owner>>, string> Refusals => new()
    {
        { "start twice", f => { f.Start<Idle>(); f.Start<Walk>(); }, "FSM " + typeof(Owner).FullName + " is already running" },
        { "change before start", f => f.ChangeState<Walk>(), "FSM.ChangeState Invalid State " + typeof(Walk).FullName },
        { "change to an unfiled state", f => { f.Start<Idle>(); f.ChangeState<Unfiled>(); },
            $"FSM.ChangeState {typeof(Owner).FullName} Invalid State {typeof(Unfiled).FullName}" },
        { "state of another owner", f => f.HasState(typeof(OtherOwnerState)), "FSM.HashState Invalid State " + typeof(OtherOwnerState).FullName },
        { "no type", f => f.GetState(null), "FSM.HashState Invalid State" },
        { "state change without a machine", f => new Idle().Go<Walk>(null), "FsmState.ChangeState: Fsm implement is null" },
        { "state change without a type", f => new Idle().Go(f, null), "FsmState.ChangeState: Invalid state type" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refusals_are_logged_and_change_nothing(string _, Action<Fsm<Owner>> act, string expected)
    {
        // The machine is made before the capture opens, so the single error found comes from the
        // act alone.
        var fsm = Make(new Owner());
        using var console = EngineConsole.Capture();
        act(fsm);
        Assert.Equal(expected, Assert.Single(console.OfKind(ConsoleEntryKind.Error)).Message);
        // Some acts leave the machine unstarted, and then there is no current state to compare.
        if (fsm.IsRunning)
            Assert.Equal(typeof(Idle).FullName, fsm.CurrentStateName);
    }

    [Fact]
    public void A_state_can_move_its_machine_on()
    {
        var fsm = Make(new Owner());
        fsm.Start<Idle>();
        fsm.GetState<Idle>()!.Go<Walk>(fsm);
        Assert.IsType<Walk>(fsm.CurrentState);
        fsm.GetState<Walk>()!.Go(fsm, typeof(Idle));
        Assert.IsType<Idle>(fsm.CurrentState);
        Assert.True(fsm.HasState(typeof(Walk)));
        Assert.False(fsm.HasState<Unfiled>());
    }

    [Theory]
    [InlineData("owner")]
    [InlineData("states")]
    [InlineData("empty")]
    public void Create_needs_an_owner_and_states(string missing)
    {
        using var console = EngineConsole.Capture();
        var fsm = missing switch
        {
            "owner" => Fsm<Owner>.Create("m", null, [new Idle()]),
            "states" => Fsm<Owner>.Create("m", new Owner(), null),
            _ => Fsm<Owner>.Create("m", new Owner(), []),
        };
        Assert.Null(fsm);
        Assert.Equal(missing == "owner" ? "FSM Invalid Owner" : "FSM Invalid States", Assert.Single(console.Entries).Message);
    }

    [Fact]
    public void Create_files_the_first_of_two_states_of_one_class_and_skips_nulls()
    {
        var owner = new Owner();
        using var console = EngineConsole.Capture();
        // Three entries leave one filed state: the null is skipped, and the second Idle is refused
        // because its class is already filed. The refused one is not initialised either, as the
        // log holds a single "Idle.init".
        var fsm = Fsm<Owner>.Create("m", owner, [new Idle(), null, new Idle()])!;
        Assert.Equal(1, fsm.FsmStateCount);
        Assert.Equal(["Idle.init"], owner.Log);
        Assert.Equal(["FSM Invalid State", "FSM State already exists for type " + typeof(Idle).FullName],
            console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
    }

    [Fact]
    public void The_manager_ticks_machines_each_frame_and_state_time_restarts_on_entry()
    {
        var owner = new Owner();
        var fsm = (Fsm<Owner>)FsmManager.Inst!.CreateFsm(typeof(Owner), owner, [new Idle(), new Walk()])!;
        fsm.Start<Idle>();
        _host.Step(30); // 0.5 s at the headless step of 1/60 s
        Assert.Equal(0.5f, fsm.CurrentStateTime, 3);
        // The state sees the length of one frame, not the sum of the thirty.
        Assert.Equal(1 / 60f, fsm.GetState<Idle>()!.LastElapsed, 5);

        fsm.ChangeState<Walk>();
        // No frame has passed since the change, so zero shows that entering Walk dropped the 0.5 s
        // gathered in Idle.
        Assert.Equal(0f, fsm.CurrentStateTime);
        FsmManager.Inst.LateUpdate(1f); // late updates never advance the time
        Assert.Equal(0f, fsm.CurrentStateTime);
    }

    [Fact]
    public void The_manager_files_by_name_and_destroys_without_leaving_the_state()
    {
        var manager = FsmManager.Inst!;
        var owner = new Owner();
        var fsm = manager.CreateFsm(typeof(Owner), owner, [new Idle()])!;
        fsm.Start<Idle>();
        Assert.Same(fsm, manager.GetFsm<Owner>());
        Assert.Equal(typeof(Owner).FullName + ".Owner", fsm.FullName);
        // The name is taken from the owner type, so a second machine for Owner collides even with
        // another owner object and other states.
        Assert.Throws<ArgumentException>(() => manager.CreateFsm(typeof(Owner), new Owner(), [new Walk()]));

        Assert.True(manager.DestroyFsm<Owner>());
        // Destroying a machine that is no longer filed answers false and does not throw.
        Assert.False(manager.DestroyFsm<Owner>());
        Assert.Equal(0, manager.Count);
        Assert.DoesNotContain("Idle.leave", owner.Log); // unfiling only shuts down, which does nothing
        using var console = EngineConsole.Capture();
        Assert.False(manager.DestroyFsm(null));
        Assert.Equal("FsmManager.DestroyFsm Invalid fsm.", Assert.Single(console.Entries).Message);
    }

    [Fact]
    public void A_refused_machine_is_not_filed()
    {
        using var console = EngineConsole.Capture();
        Assert.Null(FsmManager.Inst!.CreateFsm<Owner>("m", null!, [new Idle()]));
        Assert.Equal(0, FsmManager.Inst.Count);
        _host.Step(); // the update pass finds nothing broken
    }

    [Fact]
    public void A_machine_of_another_owner_under_the_looked_up_name_fails_with_an_invalid_cast()
    {
        // The lookup goes by the short name "Owner" and casts what it finds. This machine is filed
        // under that name with a string owner, so it is found and the cast fails, where a missing
        // name would not get that far.
        FsmManager.Inst!.CreateFsm("Owner", "a string owner", [new OtherOwnerState()]);
        Assert.Throws<InvalidCastException>(() => FsmManager.Inst.GetFsm<Owner>());
    }
}
