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
            var candidates = new List<string>(variants);
            candidates.RemoveAll(v => v == modelController.Variant);
            if (candidates.Count > 0)
            {
                var picked = candidates[Runtime.Random.Range(0, candidates.Count)];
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
