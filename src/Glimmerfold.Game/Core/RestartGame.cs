using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Game.Core;

/// <summary>Reboots the scene flow: the boot scene's managers replace the running ones and the boot starts over.</summary>
public sealed class RestartGame : Component
{
    protected override void Awake()
    {
        Runtime.Scenes.LoadScene(GameBoot.FirstScene, LoadSceneMode.Single);
    }
}
