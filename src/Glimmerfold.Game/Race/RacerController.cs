using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Obstacles;

namespace Glimmerfold.Game.Race;

/// <summary>
/// A racer: a body that runs along +x at its current speed, held on a lane's z at every physics step, that the
/// player or the AI moves a lane left or right and makes jump. Obstacles and wrong picks change its speed for a
/// while; the race flow switches it on at "GO!" and stops it at the finish.
/// </summary>
public sealed class RacerController : Component
{
    public const string PoseState = "pose";
    public const string RunState = "Run";

    public string racerId = string.Empty;
    public RacerState currState = RacerState.Moving;
    public Rigidbody? rb;
    public Animator? racerAnim;
    public RacerInputController? racerInput;
    public RacerModelController? racerModelController;
    public LaneController? laneController;

    // Kept for scene data; the animation states this code plays are named by the constants above.
    public List<RacerAnimId> racerAnims = [];
    public float speed = 10f;
    public float minSpeed;
    public int startLaneIndex;
    public int leftLaneIndex;
    public int rightLaneIndex;
    public float laneSwitchDuration = 0.3f;
    public Vector3 jumpForce = new(0f, 1000f, 0f);
    public float flickerInterval = 0.1f;
    public OnRacerSlowed OnRacerSlowed = new();
    public OnRacerSpeedUp OnRacerSpedUp = new();

    // Nothing plays it: a race is scored by its music, not by footsteps.
    [ContentRef(GameContentKind.Sound)] public string runSfx = string.Empty;
    [ContentRef(GameContentKind.Sound)] public string jumpSfx = string.Empty;
    public float currLanePos;
    public int currLaneIndex;
    public int prevLaneIndex;
    public float currSpeed;
    public bool lockLane;
    public bool isRaceActive;
    public bool hasWon;
    public bool isFlickering;
    public bool isSpeedLocked;
    public bool isLaunched;
    public Vector3 startPos;
    public Vector3 targetVelocity;

    // Each speed change restores the base speed when its own time is up; they run side by side.
    private readonly Countdowns speedChanges = new();
    private bool flickerRunning;
    private float flickerLeft;
    private bool laneTweening;
    private float laneFrom;
    private float laneTo;
    private float laneElapsed;

    public string RacerId => racerId;

    public float Speed => speed;

    /// <summary>Whether a speed change still holds the racer to its lane.</summary>
    public bool IsLaneLocked => lockLane;

    /// <summary>Whether a lane change is still under way.</summary>
    public bool IsChangingLane => laneTweening;

    public void SetRaceActive(bool isActive)
    {
        isRaceActive = isActive;
        if (!isActive && rb is not null)
        {
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>There is no ground test: a racer may jump again in the air, as long as its state is Moving.</summary>
    public void Jump()
    {
        if (!isRaceActive || currState != RacerState.Moving || rb is null)
        {
            return;
        }

        rb.Velocity = Vector3.Zero;
        rb.AddForce(jumpForce);
        PlaySFX(jumpSfx);
    }

    public void SwitchLane(bool switchLeft)
    {
        if (!isRaceActive || lockLane || laneController is null)
        {
            return;
        }

        ChangeLaneIndex(switchLeft);
        MoveToLane(currLaneIndex);
    }

    public void ToggleLane(bool isMoveLeft)
    {
        if (!lockLane)
        {
            SwitchLane(isMoveLeft);
        }
    }

    public void ChangeLaneIndex(bool switchLeft)
    {
        prevLaneIndex = currLaneIndex;
        currLaneIndex += switchLeft ? -1 : 1;
        currLaneIndex = ClampLane(currLaneIndex);
        prevLaneIndex = ClampLane(prevLaneIndex);
    }

    /// <summary>Slides the held z to the lane over <see cref="laneSwitchDuration"/>, linearly, in physics steps.</summary>
    public void MoveToLane(int index)
    {
        if (laneController is null)
        {
            return;
        }

        laneFrom = currLanePos;
        laneTo = laneController.GetLanePosition(index);
        laneElapsed = 0f;
        laneTweening = true;
    }

    public void TempAdjustSpeed(ObstacleData data) => TempAdjustSpeed(data.SpeedChangeVal, data.SpeedChangeDuration, data.CurrAdjustType);

    public void TempAdjustSpeed(float val, float duration, SpeedAdjutMethod adjustMethod)
    {
        bool slowed;
        switch (adjustMethod)
        {
            case SpeedAdjutMethod.Flat:
                currSpeed += val;
                slowed = val < 0f;
                break;
            case SpeedAdjutMethod.Percentile:
                currSpeed *= val;
                slowed = val < 1f;
                break;
            case SpeedAdjutMethod.Set:
                slowed = val <= currSpeed;
                currSpeed = val;
                break;
            default:
                slowed = false;
                break;
        }

        lockLane = slowed;
        if (!(currSpeed > minSpeed))
        {
            currSpeed = minSpeed;
        }

        if (slowed)
        {
            OnRacerSlowed.Invoke();
        }
        else
        {
            OnRacerSpedUp.Invoke();
        }

        speedChanges.Start(duration, Time.FrameCount);
    }

    public void AdjustSpeed(float newSpeed)
    {
        if (newSpeed < 0f)
        {
            speed = 0f;
            currSpeed = 0f;
            return;
        }

        speed = newSpeed;
        if (currState != RacerState.Jumping)
        {
            currSpeed = newSpeed;
        }
    }

    /// <summary>Flickers until the current speed change ends. One flicker runs at a time: a second start while one runs only keeps it going.</summary>
    public void StartRacerFlicker()
    {
        isFlickering = true;
        if (!flickerRunning)
        {
            flickerRunning = true;
            flickerLeft = flickerInterval;
        }
    }

    public void SetReachedFinishLine()
    {
        hasWon = true;
        currSpeed = 0f;
        speedChanges.Clear();
        flickerRunning = false;
        isFlickering = false;
        StopAllSequences();
        racerModelController?.SetModelActive(true);
        racerAnim?.Play(PoseState);
    }

    public void SetModel(Template newModel)
    {
        if (racerModelController is null)
        {
            return;
        }

        racerModelController.ChangeModel(newModel);
        racerAnim = racerModelController.RacerModel?.GetComponentInChildren<Animator>(includeInactive: true);
    }

    public void PlaySFX(string id)
    {
        if (!string.IsNullOrEmpty(id))
        {
            AudioManager.Live?.PlayAudio(id);
        }
    }

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>();
        RaceManager.OnRaceActive.ListenWhileEnabled(this, SetRaceActive);
    }

    protected override void Start()
    {
        racerInput = Runtime.FindObjectOfType<RacerInputController>();
        currSpeed = speed;
        startPos = Transform.Position;
        currLaneIndex = startLaneIndex;
        if (laneController is not null)
        {
            startPos.Z = laneController.GetLanePosition(currLaneIndex);
            Transform.Position = startPos;
            currLanePos = startPos.Z;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var frame = Time.FrameCount;
        if (speedChanges.Any && speedChanges.Tick(dt, frame) > 0)
        {
            EndSpeedChange();
        }

        if (flickerRunning)
        {
            flickerLeft -= dt;
            if (flickerLeft <= 0f)
            {
                racerModelController?.ToggleModelActive();
                if (isFlickering)
                {
                    flickerLeft += flickerInterval;
                }
                else
                {
                    flickerRunning = false;
                    racerModelController?.SetModelActive(true);
                }
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (laneTweening)
        {
            laneElapsed += Time.DeltaTime;
            var t = laneSwitchDuration > 0f ? Math.Clamp(laneElapsed / laneSwitchDuration, 0f, 1f) : 1f;
            currLanePos = laneFrom + ((laneTo - laneFrom) * t);
            laneTweening = t < 1f;
        }

        if (!isRaceActive)
        {
            return;
        }

        if (rb is not null)
        {
            var v = rb.Velocity;
            targetVelocity = new Vector3(currSpeed, v.Y, v.Z);
            if (currState != RacerState.Jumping)
            {
                rb.Velocity = targetVelocity;
            }
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, currLanePos);
    }

    private void EndSpeedChange()
    {
        isFlickering = false;
        isSpeedLocked = false;
        lockLane = false;
        currSpeed = speed;
        racerAnim?.Play(RunState);
    }

    // A range written the wrong way round is read the right way round rather than throwing.
    private int ClampLane(int index)
    {
        var low = leftLaneIndex;
        var high = rightLaneIndex;
        if (high < low)
        {
            (low, high) = (high, low);
        }

        return Math.Clamp(index, low, high);
    }
}
