namespace Glimmerfold.Engine.Audio;

/// <summary>The JSON shape of content/audio/mixer.json.</summary>
public sealed class AudioMixerDefinition
{
    public List<GroupDefinition> Groups { get; set; } = [];

    public List<ParameterDefinition> ExposedParameters { get; set; } = [];

    public sealed class GroupDefinition
    {
        public string? Name { get; set; }

        /// <summary>Defaults to Master for every group but Master itself.</summary>
        public string? Parent { get; set; }

        public float VolumeDb { get; set; }
    }

    public sealed class ParameterDefinition
    {
        public string? Name { get; set; }

        public string? Group { get; set; }
    }
}
