using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;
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

    /// <summary>What the loss panel says when a death loses the run.</summary>
    public string lossReason = "Out of health!";

    /// <summary>
    /// Seconds the avatar is immune after a continue: the refill is bought to play on, and a pack of chasers still
    /// on the avatar would otherwise take it back within a bite or two. 0 or less grants none.
    /// </summary>
    public float continueImmunity = 3f;
    public GameManager? gameManager;

    private readonly SpawnPool effects = new();
    private readonly Countdowns deaths = new();

    /// <summary>Every hit that finds health at 0 runs the death sequence again; the run resolves only once.</summary>
    public void TakeDamage(float dmg)
    {
        CurrVal = currVal - dmg;
        ShowValue();
        if (currVal <= 0f)
        {
            Die();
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
        deaths.Clear();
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

        // The death effect is made now, parked and still, so a death (and the run continued after it, and the
        // next death) makes none.
        if (deathEffect is not null && effects.MadeOf(deathEffect) == 0)
        {
            var copy = effects.Warm(this, deathEffect, null);
            (copy.GetComponent<ParticleHandler>() ?? copy.AddComponent<ParticleHandler>()).lifetime = 2f;
            copy.GetComponentInChildren<ParticleSystem>()?.Stop(true);
        }

        if (!string.IsNullOrEmpty(deathSoundId))
        {
            AudioManager.Live?.Prepare(deathSoundId);
        }
    }

    // Each death resolves the run as lost a moment later, counted here rather than by a sequence.
    protected override void Update()
    {
        for (var ended = deaths.Tick(Time.DeltaTime, Time.FrameCount); ended > 0; ended--)
        {
            (gameManager ?? GameManager.Instance)?.ResolveGame(false, lossReason);
        }
    }

    protected override void Awake() => LevelManager.OnContinue.ListenWhileEnabled(this, Continued);

    private void Continued()
    {
        ResetHp();
        if (continueImmunity > 0f && GetComponent<PlayerController>() is { } player)
        {
            player.SetTempImmunity(continueImmunity);
        }
    }

    protected override void OnEnable() => gameManager = GameManager.Instance;

    private void Die()
    {
        if (deathEffect is not null)
        {
            var effect = effects.Take(this, deathEffect, Transform.Position, null);
            effect.Transform.Rotation = Quaternion.Identity;
            effect.Transform.LocalScale = deathScale;
            var timer = effect.GetComponent<ParticleHandler>() ?? effect.AddComponent<ParticleHandler>();
            timer.Initialize(2f, deathScale);
        }

        GameManager.RaisePlayerActive(false);
        if (!string.IsNullOrEmpty(deathSoundId))
        {
            AudioManager.Instance?.PlayAudio(deathSoundId);
        }

        deaths.Start(deathDelay, Time.FrameCount);
    }
}
