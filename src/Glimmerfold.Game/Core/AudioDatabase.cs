/*
 * Binds BaseDatabase to AudioFile; AudioManager looks sounds up here by id.
 */
namespace Glimmerfold.Game.Core;

public sealed class AudioDatabase : BaseDatabase<AudioFile>
{
}
