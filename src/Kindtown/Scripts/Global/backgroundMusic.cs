using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown;

/// <summary>Applies the saved background-music volume to the music source on its own object, and marks that source
/// as music, which the mix brings down while words are read.</summary>
public class backgroundMusic : Component
{
    public const string VolumeKey = "backgroundVolume";

    protected override void Awake()
    {
        if (GetComponent<AudioSource>() is { } source) source.category = AudioCategory.Music;
    }

    protected override void Start() => updateBackgroundVolume(Store.GetFloat(VolumeKey, -1));

    /// <summary>A value of 0 or more becomes the source's volume; a negative one (never set) leaves the authored volume.</summary>
    public void updateBackgroundVolume(float backgroundVolume)
    {
        var source = GetComponent<AudioSource>();
        if (backgroundVolume >= 0 && source != null) source.volume = Math.Min(backgroundVolume, 1f);
    }
}
