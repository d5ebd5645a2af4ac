using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.EndOfRun;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>
/// Gives the avatar back some health, with a burst where it stands. It is of no use at full health, and a lost
/// avatar is not brought back.
/// </summary>
public sealed class HealItem : ItemEffect
{
    public float amount = 1f;
    [ContentRef(GameContentKind.Sound)]
    public string useSound = string.Empty;
    public Template? burst;

    public override bool CanUse => Runtime.FindObjectOfType<HealthController>() is { } health && Helps(health);

    public override void Use()
    {
        base.Use();
        var health = Runtime.FindObjectOfType<HealthController>();
        if (health is not null && Helps(health))
        {
            health.Restore(amount);
            if (burst is not null)
            {
                var shown = Instantiate(burst, health.Transform.Position, Quaternion.Identity);
                Destroy(shown, 1f);
            }
        }

        if (!string.IsNullOrEmpty(useSound))
        {
            AudioManager.Instance?.PlayAudio(useSound);
        }

        if (useOnStart)
        {
            Destroy(GameObject);
        }
    }

    private static bool Helps(HealthController health) => health.CurrVal > 0f && health.CurrVal < health.MaxVal;
}
