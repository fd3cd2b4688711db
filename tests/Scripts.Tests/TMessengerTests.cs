/*
 * Checks TMessenger, which keeps an ordered chain of handlers per message id and calls them on
 * BroadCast. The tests cover how the first handler fixes the parameter list, the order of calls,
 * duplicates and removal, and what happens when a handler throws or the arguments do not match.
 * They also change the chain while it is being broadcast. Handlers append to a list, so both the
 * order and the number of calls can be compared.
 */
using Novaro.Engine.Diagnostics;

namespace Corvane.Tests;

public sealed class TMessengerTests : IDisposable
{
    /// <summary>
    /// Every test reuses this one id, which works because LayerHost clears the messenger when it is
    /// made and when it is disposed.
    /// </summary>
    private const int Msg = 4242;
    private readonly LayerHost _host = new();
    private readonly List<string> _seen = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cases are the same count with another type, a higher count and no parameters. Only the
    /// first is reported as a type mismatch, the other two as a count mismatch.
    /// </summary>
    [Theory]
    [InlineData("string", "TMessenger.AddListenerImpl Msg:4242 Already Registered,But New Msg Param Type Not Match")]
    [InlineData("int,int", "TMessenger.AddListenerImpl Msg:4242 Already Registered,But New Msg Param Count Not Match")]
    [InlineData("none", "TMessenger.AddListenerImpl Msg:4242 Already Registered,But New Msg Param Count Not Match")]
    public void The_first_handler_fixes_the_parameter_list(string other, string expected)
    {
        TMessenger.AddListener<int>(Msg, i => _seen.Add("int " + i));
        using (var console = EngineConsole.Capture())
        {
            switch (other)
            {
                case "string": TMessenger.AddListener<string>(Msg, s => _seen.Add(s)); break;
                case "int,int": TMessenger.AddListener<int, int>(Msg, (a, b) => _seen.Add("two")); break;
                default: TMessenger.AddListener(Msg, () => _seen.Add("none")); break;
            }
            Assert.Equal([expected], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        }
        // The refused handler was not added, so only the int handler runs and the original chain
        // still works.
        TMessenger.BroadCast(Msg, 3);
        Assert.Equal(["int 3"], _seen);
    }

    [Fact]
    public void Handlers_run_in_registration_order_with_up_to_five_arguments()
    {
        TMessenger.AddListener<int, string, long, bool, double>(Msg, (a, b, c, d, e) => _seen.Add($"first {a} {b} {c} {d} {e}"));
        TMessenger.AddListener<int, string, long, bool, double>(Msg, (a, b, c, d, e) => _seen.Add("second"));
        TMessenger.BroadCast(Msg, 1, "x", 2L, true, 0.5);
        Assert.Equal(["first 1 x 2 True 0.5", "second"], _seen);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removing_it_once_leaves_one()
    {
        // The delegate is kept in a variable because removal has to be given the handler that was
        // registered.
        Action handler = () => _seen.Add("h");
        TMessenger.AddListener(Msg, handler);
        TMessenger.AddListener(Msg, handler);
        TMessenger.BroadCast(Msg);
        Assert.Equal(2, _seen.Count);

        TMessenger.RemoveListener(Msg, handler);
        TMessenger.BroadCast(Msg);
        // Two calls from the first broadcast and one from the second make three.
        Assert.Equal(3, _seen.Count);
        Assert.Equal(1, TMessenger.ListenerCount(Msg));
    }

    [Fact]
    public void Removing_a_handler_added_twice_removes_its_last_registration()
    {
        Action handler = () => _seen.Add("h");
        TMessenger.AddListener(Msg, handler);
        TMessenger.AddListener(Msg, () => _seen.Add("between"));
        TMessenger.AddListener(Msg, handler);

        TMessenger.RemoveListener(Msg, handler);
        TMessenger.BroadCast(Msg);

        // The chain was h, between, h. Taking out the first h instead would have left between, h.
        Assert.Equal(["h", "between"], _seen);
    }

    [Fact]
    public void Removing_the_only_handler_drops_the_id_so_a_new_parameter_list_may_be_fixed()
    {
        Action<int> handler = i => _seen.Add("int");
        TMessenger.AddListener(Msg, handler);
        TMessenger.RemoveListener(Msg, handler);
        TMessenger.RemoveListener(Msg, handler); // absent now: nothing
        Assert.False(TMessenger.HasListener(Msg));
        TMessenger.BroadCast(Msg, 1); // no chain: nothing

        using (var console = EngineConsole.Capture())
        {
            // With the chain gone, an id that used to take an int accepts a string handler without
            // any error entry.
            TMessenger.AddListener<string>(Msg, s => _seen.Add(s));
            Assert.Empty(console.Entries);
        }
        TMessenger.BroadCast(Msg, "now strings");
        Assert.Equal(["now strings"], _seen);
    }

    [Fact]
    public void A_throwing_handler_ends_the_broadcast_and_reaches_the_broadcaster()
    {
        TMessenger.AddListener(Msg, () => _seen.Add("before"));
        TMessenger.AddListener(Msg, () => throw new InvalidOperationException("boom"));
        TMessenger.AddListener(Msg, () => _seen.Add("after"));
        // The exception arrives unwrapped, and the handler registered after the throwing one is
        // not reached.
        var thrown = Assert.Throws<InvalidOperationException>(() => TMessenger.BroadCast(Msg));
        Assert.Equal("boom", thrown.Message);
        Assert.Equal(["before"], _seen);
    }

    [Fact]
    public void A_broadcast_with_other_argument_types_fails_with_an_invalid_cast()
    {
        TMessenger.AddListener<int>(Msg, i => _seen.Add("int"));
        // The chain holds a handler for an int, so both a string argument and no argument at all
        // fail the cast before any handler runs.
        Assert.Throws<InvalidCastException>(() => TMessenger.BroadCast(Msg, "text"));
        Assert.Throws<InvalidCastException>(() => TMessenger.BroadCast(Msg));
        Assert.Empty(_seen);
    }

    [Fact]
    public void Handlers_added_or_removed_during_a_broadcast_take_effect_from_the_next_one()
    {
        Action late = () => _seen.Add("late");
        // Assigned null first because the lambda below refers to the variable itself, which the
        // compiler accepts only once it has a value.
        Action self = null!;
        self = () =>
        {
            _seen.Add("self");
            TMessenger.RemoveListener(Msg, self);
            TMessenger.AddListener(Msg, late);
        };
        TMessenger.AddListener(Msg, self);
        TMessenger.AddListener(Msg, () => _seen.Add("other"));
        TMessenger.BroadCast(Msg);
        // The running broadcast still calls "other" although self has just removed itself, and
        // does not yet call the newly added "late".
        Assert.Equal(["self", "other"], _seen);
        _seen.Clear();
        TMessenger.BroadCast(Msg);
        // Self is gone, and late was appended to the end of the chain, so it follows other.
        Assert.Equal(["other", "late"], _seen);
    }
}
