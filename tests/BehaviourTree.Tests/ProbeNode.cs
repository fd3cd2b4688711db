using Novaro.Engine.Tasks;

namespace Novaro.BehaviourTrees.Tests;

/// <summary>
/// A scripted leaf: its n-th step answers <see cref="answers"/>[n] (the last answer repeats), after
/// waiting <see cref="waitFrames"/> frames bound to its cancellation source. It records its starts, steps and
/// stops, in a shared <see cref="EventLog"/> when one is given.
/// </summary>
public sealed class ProbeNode : ActionNode
{
    public string name = "";
    public Node.State[] answers = [Node.State.Success];
    public int waitFrames;
    public Exception? failure;
    public EventLog? log;
    public int starts, steps, stops;

    protected override ValueTask _OnStart()
    {
        starts++;
        log?.Add(name + ":start");
        return base._OnStart();
    }

    protected override ValueTask _OnStop()
    {
        stops++;
        log?.Add(name + ":stop");
        return base._OnStop();
    }

    protected override async ValueTask<State> _OnNext()
    {
        var answer = answers[Math.Min(steps++, answers.Length - 1)];
        log?.Add(name + ":step");
        if (waitFrames > 0)
            await FrameTasks.Frames(waitFrames, _Token);
        if (failure is not null)
            throw failure;
        return answer;
    }
}

/// <summary>A shared record of what probes did; a plain class, so copies of a probe keep writing to the same one.</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);
}
