using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Audio;

/// <summary>
/// The mixer: a tree of groups under Master, and named parameters that expose a group's volume in decibels
/// to game code (the settings screen's sliders). -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, AudioMixerGroup> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);

    private AudioMixer()
    {
        Master = new AudioMixerGroup(this, MasterName, null, 0f);
        groups.Add(Master);
        byName[MasterName] = Master;
    }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IEnumerable<string> ExposedParameters => parameters.Keys;

    /// <summary>Bumped on every volume change, so sources only recompute their gain when something moved.</summary>
    public int Version { get; internal set; }

    /// <summary>Master with Music and SFX under it, all at 0 dB, exposed as "musicVol" and "sfxVol".</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music", mixer.Master, 0f);
        var sfx = mixer.AddGroup("SFX", mixer.Master, 0f);
        mixer.parameters["musicVol"] = music;
        mixer.parameters["sfxVol"] = sfx;
        return mixer;
    }

    /// <summary>
    /// Builds a mixer from its definition. Faults in the data (a missing or unknown parent, a duplicate name, a
    /// parameter naming no group) are logged and repaired, never thrown: a bad file must not silence the game.
    /// </summary>
    public static AudioMixer FromDefinition(AudioMixerDefinition definition, string source = "mixer")
    {
        var mixer = new AudioMixer();
        var pending = new List<AudioMixerDefinition.GroupDefinition>();
        foreach (var g in definition.Groups ?? [])
        {
            if (g is null || string.IsNullOrWhiteSpace(g.Name))
            {
                Log.Warning("{0}: a mixer group without a name is ignored", source);
                continue;
            }

            if (g.Name == MasterName)
            {
                mixer.Master.VolumeDb = g.VolumeDb;
                continue;
            }

            pending.Add(g);
        }

        // Parents may be listed after their children: attach in passes until nothing more resolves.
        var progress = true;
        while (pending.Count > 0 && progress)
        {
            progress = false;
            for (var i = 0; i < pending.Count; i++)
            {
                var g = pending[i];
                var parentName = string.IsNullOrWhiteSpace(g.Parent) ? MasterName : g.Parent!;
                if (mixer.byName.ContainsKey(g.Name!))
                {
                    Log.Warning("{0}: mixer group {1} is defined twice; the first one is kept", source, g.Name);
                    pending.RemoveAt(i--);
                    progress = true;
                    continue;
                }

                if (mixer.byName.TryGetValue(parentName, out var parent))
                {
                    mixer.AddGroup(g.Name!, parent, g.VolumeDb);
                    pending.RemoveAt(i--);
                    progress = true;
                }
            }
        }

        foreach (var g in pending)
        {
            if (mixer.byName.ContainsKey(g.Name!))
            {
                continue;
            }

            Log.Warning("{0}: mixer group {1} names parent {2}, which does not exist (or loops); it is put under Master", source, g.Name, g.Parent);
            mixer.AddGroup(g.Name!, mixer.Master, g.VolumeDb);
        }

        foreach (var p in definition.ExposedParameters ?? [])
        {
            if (p is null || string.IsNullOrWhiteSpace(p.Name))
            {
                Log.Warning("{0}: an exposed parameter without a name is ignored", source);
                continue;
            }

            if (p.Group is null || !mixer.byName.TryGetValue(p.Group, out var group))
            {
                Log.Warning("{0}: exposed parameter {1} names group {2}, which does not exist", source, p.Name, p.Group);
                continue;
            }

            mixer.parameters[p.Name!] = group;
        }

        return mixer;
    }

    /// <summary>Parses mixer JSON (comments and trailing commas allowed). Unreadable JSON logs an error and yields the default mixer.</summary>
    public static AudioMixer Parse(string json, string source = "mixer")
    {
        AudioMixerDefinition? definition;
        try
        {
            definition = JsonSerializer.Deserialize<AudioMixerDefinition>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.Error("{0}: the mixer could not be read ({1}); the default mixer is used", source, ex.Message);
            return CreateDefault();
        }

        if (definition is null)
        {
            Log.Error("{0}: the mixer file is empty; the default mixer is used", source);
            return CreateDefault();
        }

        return FromDefinition(definition, source);
    }

    /// <summary>The mixer file of a content folder: content/audio/mixer.json.</summary>
    public static string FileIn(string contentRoot) => Path.Combine(contentRoot, "audio", "mixer.json");

    /// <summary>Loads a mixer file; a missing file quietly gives the default mixer, an unreadable one logs an error.</summary>
    public static AudioMixer Load(string path)
    {
        if (!File.Exists(path))
        {
            return CreateDefault();
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0}: the mixer could not be read ({1}); the default mixer is used", path, ex.Message);
            return CreateDefault();
        }

        return Parse(text, path);
    }

    /// <summary>10^(dB/20), and exactly 0 at -80 dB or below.</summary>
    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= SilentDb)
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    /// <summary>The decibels of a linear gain; 0 and below read as -80 dB.</summary>
    public static float GainToDb(float gain) =>
        gain > 0f && float.IsFinite(gain) ? MathF.Max(SilentDb, 20f * MathF.Log10(gain)) : SilentDb;

    public AudioMixerGroup? FindGroup(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// The group a source routed to <paramref name="name"/> plays through. Empty means Master. A name that matches no
    /// group plays through Master, with one warning per name so a typo in a scene is seen without flooding the log.
    /// </summary>
    public AudioMixerGroup Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return Master;
        }

        if (byName.TryGetValue(name, out var group))
        {
            return group;
        }

        if (warnedNames.Add(name))
        {
            Log.Warning("Audio mixer has no group named {0}; playing through Master", name);
        }

        return Master;
    }

    /// <summary>Sets an exposed parameter in dB. Returns false (and changes nothing) for an unknown name.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!parameters.TryGetValue(name, out var group))
        {
            if (warnedNames.Add("param:" + name))
            {
                Log.Warning("Audio mixer has no exposed parameter named {0}", name);
            }

            return false;
        }

        group.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string name, out float db)
    {
        if (parameters.TryGetValue(name, out var group))
        {
            db = group.VolumeDb;
            return true;
        }

        db = 0f;
        return false;
    }

    internal static float ClampDb(float value, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, SilentDb, MaxDb);

    private AudioMixerGroup AddGroup(string name, AudioMixerGroup parent, float db)
    {
        var group = new AudioMixerGroup(this, name, parent, db);
        groups.Add(group);
        byName[name] = group;
        return group;
    }
}
