using System.Globalization;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Base of the behaviours that localise one engine component (<typeparamref name="T"/>, on the same scene
/// object) from the table text under <see cref="_key"/>, and localise it again after every language switch.
/// At most one per scene object.
/// </summary>
/// <remarks>
/// Everything a target loads is filed under its own hash code, a number unique in the process, so releasing
/// that group never touches other owners' assets. When the scene object wakes, the target localises
/// (a failure is logged and the component keeps what it showed) and starts listening to
/// <see cref="LocalizeComponent.onLanguageChange"/>; when it is destroyed it releases its assets and stops
/// listening.
/// </remarks>
public abstract class ALocalizeTarget<T> : AEditorPreview where T : Component
{
    private readonly int _hash = GroupHash.Next();
    private Action? _onLanguageChange;

    /// <summary>The table key.</summary>
    public string _key = string.Empty;

    /// <summary>The component to localise.</summary>
    public T? _target;

    public Type target_type => typeof(T);

    public override int GetHashCode() => _hash;

    /// <summary>Localises the target from the current table.</summary>
    protected abstract Task _DoLocalize();

    /// <summary>Gives back what the last localisation loaded.</summary>
    protected abstract void _ReleaseAsset();

    protected override void OnAwake()
    {
        if (LocalizeComponent.Instance is null)
            Log.Warning($"[Localize] {GetType().Name} on \"{SceneObject.Name}\" woke with no localisation service running; it keeps what it shows until a language is switched");
        else
            Start(_DoLocalize).Forget(e => Log.Error(string.Format(CultureInfo.InvariantCulture,
            "[Localize] exception happened in {0}, e = {1}", GetType().Name, e)));
        _onLanguageChange = () =>
        {
            _ReleaseAsset();
            Start(_DoLocalize).Forget();
        };
        LocalizeComponent.onLanguageChange += _onLanguageChange;
    }

    protected override void OnDestroyed()
    {
        _ReleaseAsset();
        if (_onLanguageChange is not null)
        {
            LocalizeComponent.onLanguageChange -= _onLanguageChange;
            _onLanguageChange = null;
        }
    }

    /// <summary>Runs <paramref name="work"/>, turning a failure thrown before its first await into a failed task.</summary>
    private static Task Start(Func<Task> work)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
