/*
 * Holds one sound's playback settings, which AudioObject.Initialize copies to its AudioSource when
 * AudioManager makes the player, so later edits miss existing players.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Audio;

public sealed class AudioFile : BaseData
{
    public AudioClip? audioClip;
    public bool isLooping;
    [ContentRef(ContentKind.MixerGroup)]
    public string mixerGroup = string.Empty;
    public float volume = 1f;

    public AudioClip? AudioClip => audioClip;

    public bool IsLooping => isLooping;

    public string MixerGroup => mixerGroup;

    public float Volume => volume;
}
