using Novaro.Engine.Assets;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Audio;

/// <summary>A component that holds the audio clip its scene object plays.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class AudioSource : Component
{
    /// <summary>The clip to play; null for none.</summary>
    public AudioClip? Clip { get; set; }
}
