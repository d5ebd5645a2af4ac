using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Audio;

public static class AudioRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The audio system; added on first use when the host did not add one.</summary>
        public AudioSystem Audio => runtime.System<AudioSystem>();
    }
}
