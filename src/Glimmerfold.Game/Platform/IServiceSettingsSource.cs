using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// Where the game learns the token service's address and keys, the wallet's device id and the no-contact switch.
/// The desktop reads them from the config file and the environment (<see cref="ConfiguredServiceSettings"/>); the
/// program hands in another source when it runs a local token server beside the game.
/// </summary>
public interface IServiceSettingsSource
{
    ServiceSettings Current(Runtime runtime);
}
