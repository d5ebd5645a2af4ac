using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>Starts another app on the phone by its package id (its store page when it is not installed).</summary>
public interface IAppLauncher
{
    void Launch(Runtime runtime, string packageId);
}
