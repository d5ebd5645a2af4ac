using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core.Audio;

/// <summary>The mixer's exposed volume parameters that the sound switches drive (content/audio/mixer.json).</summary>
[ContentNames(ContentKind.MixerParameter)]
public static class MixerParameterNames
{
    public const string SfxVolume = "sfxVol";
    public const string MusicVolume = "musicVol";
}
