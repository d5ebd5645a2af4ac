/*
 * Closes the generic table over AudioFile; AudioManager finds sounds through GetFile.
 */
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Audio;

public sealed class AudioDatabase : BaseDatabase<AudioFile>
{
}
