using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>The engine's device services decide; the desktop grants it.</summary>
public sealed class DeviceStoragePermission : IStoragePermission
{
    public bool IsGranted(Runtime runtime) => runtime.Device.HasStoragePermission;

    public void Request(Runtime runtime) => runtime.Device.RequestStoragePermission();
}
