using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>
/// Ends a launch level's run once every throw is spent and nothing is left in flight: the player cannot lose
/// health there, so without it a run whose stones all missed would never end. The loss offers the level again for
/// free, since a paid continue would give nothing to throw.
/// </summary>
public sealed class OutOfThrows : Component, IStatusSource
{
    /// <summary>The level's stones, each thrown once.</summary>
    public List<ObjectLaunch> throws = [];

    /// <summary>What the stones knock about: the run waits for these to settle too (a crate still falling may score).</summary>
    [ContentRef(ContentKind.Tag)]
    public string targetTag = string.Empty;

    /// <summary>Below this speed a body counts as at rest.</summary>
    public float restSpeed = 0.3f;

    /// <summary>Everything must stay at rest this long before the run ends.</summary>
    public float settleSeconds = 1f;

    /// <summary>After the last throw the run ends this late at most, even if something still rocks.</summary>
    public float maxWaitSeconds = 9f;

    private readonly List<Rigidbody> targets = [];
    private float settled;
    private float sinceLastThrow;

    /// <summary>Every stone has been thrown.</summary>
    public bool AllThrown => throws.Count > 0 && ThrowsLeft() == 0;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["throwsLeft"] = ThrowsLeft();
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            return;
        }

        foreach (var body in Runtime.FindObjectsOfType<Rigidbody>())
        {
            if (body.GameObject.Tag == targetTag)
            {
                targets.Add(body);
            }
        }
    }

    protected override void Update()
    {
        // The level manager's flag rather than the game manager's run test, which searches the scenes every frame.
        var game = GameManager.Live;
        if (game is null || game.GameHasResolved || LevelManager.Live is not { GameStarted: true } || !AllThrown)
        {
            settled = 0f;
            sinceLastThrow = 0f;
            return;
        }

        sinceLastThrow += Time.DeltaTime;
        settled = AtRest() ? settled + Time.DeltaTime : 0f;
        if (settled >= settleSeconds || sinceLastThrow >= maxWaitSeconds)
        {
            game.ResolveLossWithRetry();
        }
    }

    private int ThrowsLeft()
    {
        var left = 0;
        for (var i = 0; i < throws.Count; i++)
        {
            if (throws[i].IsAlive() && !throws[i].isLaunched)
            {
                left++;
            }
        }

        return left;
    }

    private bool AtRest()
    {
        for (var i = 0; i < throws.Count; i++)
        {
            if (throws[i].IsAlive() && throws[i].objRigidBody is { } body && Moving(body))
            {
                return false;
            }
        }

        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsAlive() && Moving(targets[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Moving(Rigidbody body) => !body.IsKinematic && !body.IsSleeping && body.Velocity.Length() > restSpeed;
}
