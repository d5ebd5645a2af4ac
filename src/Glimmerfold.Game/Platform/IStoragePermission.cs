using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>The phone's permission to read shared storage, where the wallet app leaves its hand-over.</summary>
public interface IStoragePermission
{
    bool IsGranted(Runtime runtime);

    void Request(Runtime runtime);
}
