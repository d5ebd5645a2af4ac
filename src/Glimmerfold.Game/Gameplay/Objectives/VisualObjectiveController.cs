using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>
/// Matches the avatar's model: the same variant scores, pays, fills the frenzy bar and grows the avatar; another
/// variant hurts; a switcher gives the avatar another variant and empties the frenzy bar.
/// </summary>
public sealed class VisualObjectiveController : ObjectiveController
{
    [ContentRef(GameContentKind.AvatarModel)]
    public string variantType = string.Empty;
    public AssetLoadType loadType = AssetLoadType.All;
    public bool isSwitcher;
    public Vector3 growthRate = new(0.1f, 0.1f, 0.1f);
    [ContentRef(GameContentKind.AvatarModel)]
    public List<string> variants = [];

    public string VariantType => variantType;

    public override void OnPlayerCollide(GameObject player)
    {
        base.OnPlayerCollide(player);
        if (modelController is null || playerController is null)
        {
            return;
        }

        if (isSwitcher)
        {
            // The k-th variant other than the current one, drawn as from a list of the others, without making it.
            var current = modelController.Variant;
            var others = 0;
            foreach (var v in variants)
            {
                others += v == current ? 0 : 1;
            }

            if (others > 0)
            {
                var k = Runtime.Random.Range(0, others);
                var picked = current;
                foreach (var v in variants)
                {
                    if (v != current && k-- == 0)
                    {
                        picked = v;
                        break;
                    }
                }

                variantType = picked;
                modelController.ChangeVariant(picked, loadType);
                modelController.ResetPlayerScale();
                spawner?.ResetBonusPoints();
            }

            SpawnParticleEffect(deathEffect, deathScale);
            return;
        }

        if (modelController.Variant == variantType)
        {
            ScoreManager.Instance?.AddScore(scoreVal);
            CurrencyManager.Instance?.UpdateCurrency(currencyType, currencyVal);
            spawner?.AddBonusPoints(bonusTriggerVal);
            modelController.GrowPlayer(growthRate);
            SpawnParticleEffect(positiveDeathEffect, positiveDeathScale);
            return;
        }

        if (!playerController.IsImmune)
        {
            playerController.TakeDamage(damage);
        }

        SpawnParticleEffect(deathEffect, deathScale);
    }

    protected override void Start()
    {
        base.Start();
        if (isSwitcher && spawner is not null)
        {
            variants = spawner.Variants;
        }
    }
}
