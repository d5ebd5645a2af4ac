/*
 * Takes a race scene from the racer pick to the running race. SelectRacer announces the picked
 * object and starts the countdown; SetRaceActive then passes the race flag to listeners such as
 * the racers, which run only while it is true. Both events are static, so listeners subscribe
 * without holding a manager. Score and multiplier are reset in Awake, and variant models are put
 * on in Start.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Race;

/// <summary>
/// One race scene's flow: the player picks a racer, the countdown runs, the scene's wiring switches the race on at
/// "GO!", and the finish line's x is the goal every distance is measured to.
/// </summary>
public sealed class RaceManager : Component
{
    private static readonly RuntimeEvent<GameObject> OnPlayerSelectListeners = new();
    private static readonly RuntimeEvent<bool> OnRaceActiveListeners = new();

    public GameObject? gameHud;
    public List<GameObject?> displays = [];
    public RaceCountdownTimer? countdownTimer;
    public List<RacerVariant> racerVariants = [];
    public List<GameObject?> raceObjects = [];
    public GameObject? finishLine;
    public bool isRaceActive;
    public bool isSpectating;

    public static RuntimeListeners<Action<GameObject>> OnPlayerSelect => OnPlayerSelectListeners;

    public static RuntimeListeners<Action<bool>> OnRaceActive => OnRaceActiveListeners;

    public bool IsRaceActive => isRaceActive;

    public bool IsSpectating => isSpectating;

    public void SelectRacer(int selectedRacer)
    {
        // With three race objects, 0 to 2 pass; 3 is logged and no countdown starts.
        if (selectedRacer < 0 || selectedRacer >= raceObjects.Count)
        {
            Log.Error("RaceManager on {0}: racer {1} is outside 0..{2}", GameObject.Path, selectedRacer, raceObjects.Count - 1);
            return;
        }

        var entry = raceObjects[selectedRacer];
        // An empty slot is not announced, yet the countdown still runs.
        if (OnPlayerSelectListeners.Count > 0 && entry is not null)
        {
            OnPlayerSelectListeners.Invoke(entry);
        }

        StartCountdown();
    }

    public void StartCountdown()
    {
        gameHud?.SetActive(true);
        countdownTimer?.StartTimer();
    }

    public void SetRaceActive(bool isActive)
    {
        // Set before the broadcast, so a listener reading IsRaceActive sees the new value.
        isRaceActive = isActive;
        OnRaceActiveListeners.Invoke(isActive);
    }

    public void SetSpectating() => isSpectating = true;

    public void HideUI()
    {
        foreach (var display in displays)
        {
            if (display is not null)
            {
                Destroy(display);
            }
        }
    }

    /// <summary>
    /// Signed and along x only: a finish at 100 gives 70 for a target at 30 and -4 for one at 104.
    /// Without a finish line it is 0, so 0 alone does not prove arrival.
    /// </summary>
    public float GetDistance(GameObject target) =>
        finishLine is null ? 0f : finishLine.Transform.Position.X - target.Transform.Position.X;

    public void ApplyRacerVariant(RacerVariant variant)
    {
        if (variant.targetRacerController is not null && variant.racerVariantTemplate is not null)
        {
            // SetModel also takes the racer's animator from the new model.
            variant.targetRacerController.SetModel(variant.racerVariantTemplate);
        }
    }

    protected override void Awake()
    {
        ScoreManager.Live?.ResetScore();
        CurrencyManager.Live?.ResetMultiplier();
    }

    protected override void Start()
    {
        foreach (var variant in racerVariants)
        {
            if (variant is not null)
            {
                ApplyRacerVariant(variant);
            }
        }
    }
}
