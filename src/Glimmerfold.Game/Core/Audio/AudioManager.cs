using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Audio;

/// <summary>Plays sounds by id: one player per id, made on first play and restarted on every later one.</summary>
public sealed class AudioManager : BaseManager<AudioManager>
{
    public const float OnDb = 0f;

    public AudioDatabase? audioDatabase;
    public List<AudioObject> audioObjects = [];

    /// <summary>Left empty, the runtime's mixer (content/audio/mixer.json) is used.</summary>
    public AudioMixer? mixer;

    public AudioMixer Mixer => mixer ?? Runtime.Audio.Mixer;

    public static void ButtonSFX(string sfxId) => Instance?.PlayAudio(sfxId);

    public void PlayAudio([ContentRef(GameContentKind.Sound)] string id)
    {
        var file = audioDatabase?.GetFile(id);
        if (file is null)
        {
            Log.Error("Audio ID {0} not found", id);
            return;
        }

        if (FindPlayer(id) is { } existing)
        {
            existing.Play();
            return;
        }

        var player = GameObject.AddComponent<AudioObject>();
        player.Initialize(file);
        audioObjects.Add(player);
    }

    /// <summary>Makes the player of a sound ahead, silent, so its first play in a run makes nothing new.</summary>
    public void Prepare(string id)
    {
        var file = audioDatabase?.GetFile(id);
        if (file is null || FindPlayer(id) is not null)
        {
            return;
        }

        var player = GameObject.AddComponent<AudioObject>();
        player.Initialize(file, play: false);
        audioObjects.Add(player);
    }

    private AudioObject? FindPlayer(string id)
    {
        for (var i = 0; i < audioObjects.Count; i++)
        {
            var existing = audioObjects[i];
            if (existing is not null && !existing.IsDestroyed && existing.TrackId == id)
            {
                return existing;
            }
        }

        return null;
    }

    /// <summary>Any state but 0 is on (0 dB); 0 silences the group (-80 dB).</summary>
    public void ToggleMixVolume(string mixName, int volState) =>
        Mixer.SetFloat(mixName, volState != 0 ? OnDb : AudioMixer.SilentDb);
}
