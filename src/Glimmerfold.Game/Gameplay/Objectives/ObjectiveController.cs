using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>
/// An object the spawner sends across the field: it moves with a per-axis speed, may weave, spins, lives a few
/// seconds, speeds up while the player is immune or a bonus runs, and applies its effect when it touches the
/// player. Pooled copies start a fresh life each time the spawner takes them again.
/// </summary>
public abstract class ObjectiveController : Component, IPoolable
{
    /// <summary>Lifetime of a contact effect that has no particle system to time it.</summary>
    public const float DefaultEffectLifetime = 1f;

    public const int VariantLayer = 8;

    public List<GameObject> sprites = [];
    public List<GameObject> meshes = [];
    public Vector3 speed;
    public Vector3 speedScale;
    public Vector3 minSpeed;
    public Vector3 maxSpeed = new(200f, 200f, 200f);
    public Vector3 direction;
    public ObjectiveMoveType moveType = ObjectiveMoveType.Straight;
    public float slalomRange;
    public float playerImmuneBoost = 2f;
    public float bonusTimeSpeedBoost = 2f;
    public Vector3 rotationSpeed = new(0f, 0f, 300f);
    public List<Template> possibleVariants = [];
    public CurrencyType currencyType = CurrencyType.Coins;
    public int currencyVal = 1;
    public int scoreVal;
    public int damage = 1;
    public float bonusTriggerVal = 1f;
    [ContentRef(GameContentKind.Sound)]
    public string collideAudio = string.Empty;
    public Template? deathEffect;
    public Vector3 deathScale = Vector3.One;
    public Template? positiveDeathEffect;
    public Vector3 positiveDeathScale = Vector3.One;
    public float lifeSpan = 4f;
    public ProgressiveSpawner? spawner;

    public PlayerController? playerController;
    public PlayerModelController? modelController;
    public Vector3 startPos;
    public int level;
    public bool immuneBoosted;
    public bool bonusBoosted;

    // The designed speed and direction, restored at the start of every pooled life.
    private Vector3 designedSpeed;
    private Vector3 designedDirection;
    private float lifeLeft;
    private bool ended;
    private bool designCaptured;

    public List<GameObject> CurrActiveModel
    {
        get => GameManager.Instance is { Use2D: true } ? sprites : meshes;
        set
        {
            if (GameManager.Instance is { Use2D: true })
            {
                sprites = value;
            }
            else
            {
                meshes = value;
            }
        }
    }

    public void SetSpawner(ProgressiveSpawner? newSpawner) => spawner = newSpawner;

    public virtual void Initialize(ProgressiveSpawner? newSpawner, int currLevel, bool isPlayerImmune, bool isBonusTime)
    {
        spawner = newSpawner;
        level = Math.Max(0, currLevel);
        if (isBonusTime)
        {
            speed = Boost(speed, bonusTimeSpeedBoost, true);
        }
        else if (isPlayerImmune)
        {
            speed = Boost(speed, playerImmuneBoost, true);
        }
    }

    public void LevelUp(int newLevel) => level = Math.Max(0, newLevel);

    /// <summary>
    /// Scales a speed by a boost factor, or back; a factor of 0 leaves it alone rather than dividing it into
    /// infinity (a position that became NaN would never recover).
    /// </summary>
    public static Vector3 Boost(Vector3 value, float factor, bool up)
    {
        if (factor == 0f || float.IsNaN(factor))
        {
            return value;
        }

        return up ? value * factor : value / factor;
    }

    /// <summary>
    /// Whether a slalom objective turns now. Outside the view it turns only while still heading further out, so
    /// one that starts beyond an edge comes in instead of flipping every step.
    /// </summary>
    public static bool ShouldTurn(float x, float dirX, float startX, float range, float viewportX)
    {
        if ((viewportX < 0f && dirX < 0f) || (viewportX > 1f && dirX > 0f))
        {
            return true;
        }

        if (range <= 0f)
        {
            return false;
        }

        var turnPoint = startX + (range * dirX);
        return (dirX == -1f && x < turnPoint) || (dirX == 1f && x > turnPoint);
    }

    public virtual void OnPlayerCollide(GameObject player)
    {
        if (!string.IsNullOrEmpty(collideAudio))
        {
            AudioManager.Instance?.PlayAudio(collideAudio);
        }

        playerController = FindOnPlayer<PlayerController>(player);
        modelController = FindOnPlayer<PlayerModelController>(player);
    }

    public virtual void OnPlayerImmune(bool isImmune) => immuneBoosted = ApplyBoost(isImmune, immuneBoosted, playerImmuneBoost);

    public virtual void OnBonusTime(bool hasStarted) => bonusBoosted = ApplyBoost(hasStarted, bonusBoosted, bonusTimeSpeedBoost);

    void IPoolable.OnRespawn() => BeginLife();

    /// <summary>
    /// One boost phase starting or ending; answers the phase's new flag. A start boosts only an objective that no
    /// phase boosts yet; an end slows every objective down again, boosted or not (so one that began its life
    /// during the phase ends slower than designed).
    /// </summary>
    private bool ApplyBoost(bool starts, bool boosted, float factor)
    {
        if (!starts)
        {
            speed = Boost(speed, factor, false);
            return false;
        }

        if (immuneBoosted || bonusBoosted)
        {
            return boosted;
        }

        speed = Boost(speed, factor, true);
        return true;
    }

    void IPoolable.OnPark()
    {
        ended = true;
        if (spawner.IsAlive())
        {
            spawner!.RemoveSpawned(GameObject);
        }
    }

    /// <summary>
    /// Creates an effect where the objective is; it is timed by its particle system's duration, or by a default
    /// lifetime when it has none, so no effect outlives its use.
    /// </summary>
    public void SpawnParticleEffect(Template? template, Vector3 scale)
    {
        if (template is null)
        {
            return;
        }

        var effect = spawner.IsAlive()
            ? spawner!.Pool.Take(this, template, Transform.Position, null)
            : Instantiate(template, Transform.Position, Quaternion.Identity);
        effect.Transform.Rotation = Quaternion.Identity;
        var timer = effect.GetComponent<ParticleHandler>() ?? effect.AddComponent<ParticleHandler>();
        var system = effect.GetComponent<ParticleSystem>() ?? effect.GetComponentInChildren<ParticleSystem>();
        timer.Initialize(system is null ? DefaultEffectLifetime : system.duration + 0.05f, scale);
    }

    protected override void Start()
    {
        // Templates cannot name the scene's spawner, and the spawner hands none over; the one that created this
        // objective is its parent.
        spawner ??= GetComponentInParent<ProgressiveSpawner>();
        if (possibleVariants.Count > 0)
        {
            for (var i = 0; i < meshes.Count; i++)
            {
                var piece = meshes[i];
                if (!piece.IsAlive())
                {
                    continue;
                }

                var t = piece.Transform;
                var (pos, scale, rot) = (t.LocalPosition, t.LocalScale, t.LocalRotation);
                Destroy(piece);
                var pick = possibleVariants[Runtime.Random.Range(0, possibleVariants.Count)];
                var copy = Instantiate(pick, Transform, false);
                copy.Transform.LocalPosition = pos;
                copy.Transform.LocalScale = scale;
                copy.Transform.LocalRotation = rot;
                copy.Layer = VariantLayer;
                meshes[i] = copy;
            }
        }

        CaptureDesign();

        // A copy made ahead for the pool waits parked until the spawner takes it.
        if (GetComponent<PooledObject>() is { IsParked: true })
        {
            ended = true;
            return;
        }

        BeginLife();
    }

    protected override void Awake()
    {

        PlayerController.OnImmune.ListenWhileEnabled(this, OnPlayerImmune);
        ProgressiveSpawner.OnBonusTime.ListenWhileEnabled(this, OnBonusTime);
    }

    protected override void OnDisable()
    {
        if (GameManager.IsShuttingDown)
        {
            return;
        }

        if (spawner.IsAlive())
        {
            spawner!.RemoveSpawned(GameObject);
        }
    }

    protected override void FixedUpdate()
    {
        if (ended)
        {
            return;
        }

        var pos = Transform.Position;
        var dt = Time.FixedDeltaTime;
        if (moveType == ObjectiveMoveType.Slalom)
        {
            var cam = Utilities.GetCamBasis();
            var vx = cam is null ? 0.5f : cam.WorldToViewportPoint(pos).X;
            if (ShouldTurn(pos.X, direction.X, startPos.X, slalomRange, vx))
            {
                direction.X = -direction.X;
            }
        }

        pos += dt * direction * (speed + (speedScale * level));
        Transform.Position = pos;
        if (rotationSpeed != Vector3.Zero)
        {
            Transform.Rotate(rotationSpeed * dt);
        }
    }

    protected override void Update()
    {
        if (lifeSpan <= 0f || ended)
        {
            return;
        }

        lifeLeft -= Time.DeltaTime;
        if (lifeLeft <= 0f)
        {
            EndLife();
        }
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject);

    /// <summary>Whether a touch ends this objective's life; a prop built into the level stays on the field.</summary>
    protected virtual bool LeavesOnTouch => true;

    /// <summary>Whether this touch counts; asked once per touch, before its effect.</summary>
    protected virtual bool AcceptsTouch() => true;

    /// <summary>The objective leaves the field: back to the spawner's pool, or destroyed.</summary>
    protected void EndLife()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        PooledObject.Despawn(GameObject);
    }

    private void Touch(GameObject? other)
    {
        if (ended || other is null || !other.CompareTag(PlayerModelController.PlayerTag))
        {
            return;
        }

        if (!AcceptsTouch())
        {
            return;
        }

        OnPlayerCollide(other);
        GameManager.VibrateDevice();
        if (LeavesOnTouch)
        {
            EndLife();
        }
    }

    /// <summary>
    /// The designed speed and direction, taken once: at Start, or at the first life when a copy made ahead for the
    /// pool is taken before its Start has run.
    /// </summary>
    private void CaptureDesign()
    {
        if (designCaptured)
        {
            return;
        }

        designCaptured = true;
        designedSpeed = speed;
        designedDirection = direction;
    }

    private void BeginLife()
    {
        CaptureDesign();
        ended = false;
        speed = designedSpeed;
        direction = designedDirection;
        immuneBoosted = false;
        bonusBoosted = false;
        startPos = Transform.Position;
        minSpeed = speed;
        lifeLeft = lifeSpan;
    }

    private T? FindOnPlayer<T>(GameObject player)
        where T : class
    {
        var found = player.GetComponent<T>() ?? player.GetComponentInChildren<T>() ?? player.GetComponentInParent<T>();
        if (found is null)
        {
            Log.Warning("No {0} found in {1}", typeof(T).Name, player.Name);
        }

        return found;
    }
}
