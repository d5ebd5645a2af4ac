using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>
/// An item effect that lasts: it sounds when used, shows <see cref="aura"/> on the avatar while it lasts, and a
/// second use while it runs starts the time again. The avatar is found when the effect is used, so the same
/// component works on an item bar slot and on the object an item table creates.
/// </summary>
public abstract class TimedItemEffect : ItemEffect
{
    public float duration = 5f;
    [ContentRef(GameContentKind.Sound)]
    public string useSound = string.Empty;
    public Template? aura;

    private float left;
    private GameObject? shownAura;

    public bool IsRunning => left > 0f;

    public float SecondsLeft => left;

    protected PlayerController? Player { get; private set; }

    public override void Use()
    {
        base.Use();
        Player = Runtime.FindObjectOfType<PlayerController>();
        if (!string.IsNullOrEmpty(useSound))
        {
            AudioManager.Instance?.PlayAudio(useSound);
        }

        left = duration;
        if (aura is not null && Player.IsAlive() && !shownAura.IsAlive())
        {
            shownAura = Instantiate(aura, Player!.Transform);
        }

        Begin();
    }

    /// <summary>The effect starts (or starts again).</summary>
    protected abstract void Begin();

    /// <summary>A step of game time while it lasts.</summary>
    protected virtual void Tick(float dt)
    {
    }

    /// <summary>Its time is up.</summary>
    protected virtual void End()
    {
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }

        var dt = Time.DeltaTime;
        left -= dt;
        if (left > 0f && Player.IsAlive())
        {
            Tick(dt);
            return;
        }

        left = 0f;
        if (shownAura.IsAlive())
        {
            Destroy(shownAura);
        }

        shownAura = null;
        End();
        if (useOnStart)
        {
            // Created by the item table to be used once: it goes when its time is up.
            Destroy(GameObject);
        }
    }
}
