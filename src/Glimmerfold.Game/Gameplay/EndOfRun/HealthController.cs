using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>The player's health: damage lowers it, and at 0 the death sequence ends the run as a loss.</summary>
public sealed class HealthController : ResourceController, IDamageable, IStatusSource
{
    public Template? deathEffect;
    public Vector3 deathScale = Vector3.One;
    public float deathDelay = 1f;
    [ContentRef(GameContentKind.Sound)]
    public string deathSoundId = string.Empty;
    public HealthEvent onDamaged = new();
    public GameManager? gameManager;

    /// <summary>Every hit that finds health at 0 runs the death sequence again; the run resolves only once.</summary>
    public void TakeDamage(float dmg)
    {
        CurrVal = currVal - dmg;
        ShowValue();
        if (currVal <= 0f)
        {
            StartSequence(DeathCR());
        }

        onDamaged.Invoke(currVal);
    }

    /// <summary>
    /// Refills to the maximum. Deaths still pending from hits taken at 0 belong to the run that was just lost:
    /// they are dropped, or one would end the continued run a moment after it resumed.
    /// </summary>
    public void ResetHp()
    {
        StopAllSequences();
        TakeDamage(-maxVal);
    }

    public void SetNewDeathEffect(Template? template)
    {
        if (template is null)
        {
            Log.Error("No valid death template found!");
            return;
        }

        deathEffect = template;
    }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields) => fields["health"] = currVal;

    protected override void Start()
    {
        currVal = maxVal;
        ShowValue();
        onDamaged.Invoke(currVal);
    }

    protected override void Awake() => LevelManager.OnContinue.ListenWhileEnabled(this, ResetHp);

    protected override void OnEnable() => gameManager = GameManager.Instance;

    private IEnumerator<Wait> DeathCR()
    {
        if (deathEffect is not null)
        {
            var effect = Instantiate(deathEffect, Transform.Position, Quaternion.Identity);
            effect.Transform.LocalScale = deathScale;
            var timer = effect.GetComponent<ParticleHandler>() ?? effect.AddComponent<ParticleHandler>();
            timer.Initialize(2f, deathScale);
        }

        GameManager.RaisePlayerActive(false);
        if (!string.IsNullOrEmpty(deathSoundId))
        {
            AudioManager.Instance?.PlayAudio(deathSoundId);
        }

        yield return Wait.Seconds(deathDelay);
        (gameManager ?? GameManager.Instance)?.ResolveGame(false);
    }
}
