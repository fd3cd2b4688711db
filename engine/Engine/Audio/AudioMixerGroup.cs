namespace Novaro.Engine.Audio;

/// <summary>
/// A named bus that sources play through (music, effects, voice): its <see cref="Volume"/> scales every source in
/// it, and a group inside another is scaled by that one's volume too. Changes reach playing sounds at the next
/// audio update of the frame.
/// </summary>
public sealed class AudioMixerGroup(string name, AudioMixerGroup? parent = null)
{
    private float _volume = 1f;

    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    public AudioMixerGroup? Parent { get; } = parent;

    /// <summary>0 (silent) to 1 (as recorded); values outside are clamped, NaN counts as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>This group's volume times its parents'.</summary>
    public float EffectiveVolume => Parent is null ? _volume : _volume * Parent.EffectiveVolume;

    public override string ToString() => Parent is null ? Name : Parent + "/" + Name;
}
