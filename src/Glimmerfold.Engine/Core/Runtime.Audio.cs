using AudioSystem = Glimmerfold.Engine.Audio.AudioSystem;

namespace Glimmerfold.Engine.Core;

public sealed partial class Runtime
{
    private AudioSystem? audio;

    /// <summary>The audio system; added on first use when the host did not add one.</summary>
    public AudioSystem Audio => audio ??= GetSystem<AudioSystem>() ?? AddSystem(new AudioSystem());
}
