using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>Shields the player for a while, with an effect on the avatar for as long.</summary>
public sealed class ImmuneObjective : ObjectiveController
{
    public Template? particleTemplate;
    public Vector3 particleScale = new(5f, 5f, 5f);
    public float immuneDuration = 3f;

    public override void OnPlayerCollide(GameObject player)
    {
        base.OnPlayerCollide(player);
        if (playerController is null)
        {
            return;
        }

        if (particleTemplate is not null)
        {
            // From the spawner's pool when there is one: a shield in the middle of a run makes nothing new.
            var effect = spawner.IsAlive()
                ? spawner!.Pool.Take(this, particleTemplate, player.Transform.Position, player.Transform)
                : Instantiate(particleTemplate, player.Transform, false);
            var timer = effect.GetComponent<ParticleHandler>() ?? effect.AddComponent<ParticleHandler>();
            timer.Initialize(immuneDuration, particleScale);
        }

        playerController.SetTempImmunity(immuneDuration);

        // The contact sound plays twice for this kind, as designed.
        if (!string.IsNullOrEmpty(collideAudio))
        {
            AudioManager.Instance?.PlayAudio(collideAudio);
        }
    }
}
