/*
 * Lists the ids in the boot scene manager's audioDatabase, a null table giving none; without that
 * manager, Resolve returns null.
 */
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core.Audio;

/// <summary>Sound ids: the audio manager's sound table.</summary>
public sealed class SoundNameResolver : ManagerTableResolver<AudioManager>
{
    public override string Kind => GameContentKind.Sound;

    protected override ContentRefNames Names(AudioManager manager) => BootManagers.Ids(manager.audioDatabase);
}
