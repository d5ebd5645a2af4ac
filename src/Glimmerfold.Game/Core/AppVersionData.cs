using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Core;

/// <summary>The build number as decimal text.</summary>
public sealed class AppVersionData : DataAsset
{
    public string bundleId = string.Empty;
}
