using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>The settings as written: the content's config file, environment variables overriding it, read at each ask.</summary>
public sealed class ConfiguredServiceSettings : IServiceSettingsSource
{
    public ServiceSettings Current(Runtime runtime) => ServiceSettings.Load(runtime.Options.ContentRoot);
}
