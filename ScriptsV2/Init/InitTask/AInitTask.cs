namespace Corvane;

/// <summary>One step of the boot chain: it takes the boot screen and answers whether the chain goes on.</summary>
public abstract class AInitTask
{
    public abstract Task<bool> Run(Novaro.InitUI initUI);
}
