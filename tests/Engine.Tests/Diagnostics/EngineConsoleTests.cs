/*
 * Checks that a console listener which throws neither breaks the code that writes an entry nor
 * keeps later listeners from getting it.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tests.Diagnostics;

public sealed class EngineConsoleTests
{
    [Fact]
    public void A_throwing_entry_listener_never_reaches_the_writer_and_is_kept_as_an_exception_entry()
    {
        var seen = new List<string>();
        Action<ConsoleEntry> bad = _ => throw new InvalidOperationException("bad listener");
        Action<ConsoleEntry> good = e => seen.Add(e.Message);
        // The throwing listener is added first, so the good one receives entries only if the
        // console carries on after the failure.
        EngineConsole.EntryWritten += bad;
        EngineConsole.EntryWritten += good;
        try
        {
            using var capture = EngineConsole.Capture();
            var loop = new FrameLoop();
            loop.AddStep(FrameStage.Update, "throws", () => throw new InvalidOperationException("step broke"));

            EngineConsole.Log("hello");
            loop.RunFrame(0.016); // the loop's guard reports through the console, so the listener must not escape it

            Assert.Equal("hello", seen[0]);
            Assert.Contains(seen, m => m.Contains("step broke"));
            // One failure comes from "hello" and one from the broken step; recording a failure
            // must not call the bad listener into adding more.
            Assert.Equal(2, capture.OfKind(ConsoleEntryKind.Exception).Count(e => e.Message.Contains("bad listener")));
        }
        finally
        {
            EngineConsole.EntryWritten -= bad;
            EngineConsole.EntryWritten -= good;
        }
    }
}
