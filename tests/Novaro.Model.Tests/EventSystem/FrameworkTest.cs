namespace Novaro.Model.Tests;

/// <summary>
/// Base of tests that use the framework's process-wide state: starts from a closed game, registers the
/// test's own classes as a module, records error log texts, and closes the game again afterwards.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    private readonly Action<string>? _previousErrorCallback;

    protected FrameworkTest()
    {
        Game.Close();
        _previousErrorCallback = Novaro.Log.ErrorCallback;
        Novaro.Log.ErrorCallback = text => Errors.Add(text);
    }

    /// <summary>Texts handed to the error log, in order.</summary>
    protected List<string> Errors { get; } = [];

    /// <summary>Registers <paramref name="types"/>, in this order, as the module "Tests".</summary>
    protected static void Register(params Type[] types) => EventSystem.Instance.Add(new CodeModule("Tests", types));

    protected static void RegisterAs(string name, params Type[] types) => EventSystem.Instance.Add(new CodeModule(name, types));

    public virtual void Dispose()
    {
        Game.Close();
        Novaro.Log.ErrorCallback = _previousErrorCallback;
        GC.SuppressFinalize(this);
    }
}
