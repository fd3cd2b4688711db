namespace Novaro.Tests;

/// <summary>A declared base that configuration texts name concrete classes for.</summary>
public abstract class Reward
{
    public int count;
}

public sealed class GoldReward : Reward
{
    public int gold;
}

public sealed class ItemReward : Reward
{
    public string item = "";
}
