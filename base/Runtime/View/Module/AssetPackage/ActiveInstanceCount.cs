namespace Novaro;

/// <summary>The cap of active instances of one LRU group; a <see cref="max_count"/> of 0 or less means no cap.</summary>
public sealed class ActiveInstanceCount(int max_count, string group_name)
{
    public int active_count { get; private set; }

    public int max_count { get; } = max_count;

    public string group_name { get; } = group_name;

    public bool is_full => max_count > 0 && active_count >= max_count;

    public void AddOne() => active_count++;

    /// <summary>Takes one off, without a lower bound.</summary>
    public void ReduceOne() => active_count--;
}
