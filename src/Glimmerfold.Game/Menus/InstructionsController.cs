using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// The overlay every level opens with. Hiding it is what starts the run: the level manager is told, then the
/// player, the spawners and the level clock are switched on.
/// </summary>
public sealed class InstructionsController : Component
{
    public GameObject? display;

    /// <summary>Set on creation; nothing reads it.</summary>
    public bool willHide = true;
    public float hideTime;
    public HideType hideType = HideType.Time;
    public BoundEvent onHide = new();
    public GameManager? gameManager;

    public void ShowInstructions()
    {
        if (display.IsAlive())
        {
            display!.SetActive(true);
        }

        if (hideType == HideType.Time)
        {
            HideInstructions(0f);
        }
    }

    public void TapHide() => HideInstructions(0f);

    /// <summary>
    /// Starts hiding. The wait is always <see cref="hideTime"/>, whatever <paramref name="delay"/> says; two requests
    /// start two waits, and the first to finish deactivates the overlay, which ends the other.
    /// </summary>
    public void HideInstructions(float delay)
    {
        _ = delay;
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        StartSequence(HideCR());
    }

    protected override void Awake() => gameManager = GameManager.Instance;

    // Space is the keyboard's tap on the overlay; not while a popup has stopped the clock over it.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) && Time.TimeScale > 0f)
        {
            TapHide();
        }
    }

    private IEnumerator<Wait> HideCR()
    {
        yield return Wait.Seconds(hideTime);
        if (LevelManager.Live is { } levels)
        {
            levels.GameDoStart();
        }

        GameManager.RaisePlayerActive(true);
        GameManager.RaiseSpawnActive(true);
        GameManager.RaiseTimerSetActive(true);
        onHide.Invoke();
        GameObject.SetActive(false);
    }
}
