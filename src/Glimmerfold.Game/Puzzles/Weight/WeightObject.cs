/*
 * Counts matching colliders inside a trigger and asks the balance to check the puzzle; on a pass,
 * the balance calls back to clear and tilt the weight. Awake draws the requirement and Start
 * records the rest position that later moves are measured from. OnTriggerEnter sorts an arrival,
 * adds it to collidedObjects and may go on through WeighDown to the balance; OnTriggerExit takes
 * it out again. Moving, clearing and turning run as delayed sequences that read the fields when
 * the delay ends, not at the call.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// One weight of a sorting puzzle (a pan, a bin): a trigger that holds the objects whose names hold its target name,
/// sinks (or rises) by a step as they come, shows how many it holds against its drawn requirement, and turns the
/// others away, back into the scene's spawn area when it is told to.
/// </summary>
public sealed class WeightObject : Component
{
    public const string PlayerTag = "Player";
    public const float ClearVfxDelay = 0.2f;
    public const float RotateSeconds = 1f;

    public WeightBalance? weightBalance;
    public WorldText? weightReqDisplay;
    public List<GameObject> walls = [];
    public string targetName = string.Empty;
    public string scoreTargetName = string.Empty;
    public float moveRange;
    public float tweenTime;
    public float minHeight;
    public float maxHeight;
    public bool moveUp;
    public Vector3 targetRotation;
    public int minRequired;
    public int maxRequired;
    public bool useObjectCount;
    public bool moveOnChange;
    public bool resetTargetPositionOnWrong;
    public BoundEvent onWeightedDown = new();
    public BoundEvent onReachWeightReq = new();
    public WeightEvent onWrongSort = new();
    /// <summary>
    /// Held by collider, not by object: an object with two colliders in the trigger counts twice.
    /// </summary>
    public List<Collider> collidedObjects = [];
    public int spawnedCount;
    public SpawnArea? spawnArea;
    public Vector3 minPosition;
    public Vector3 maxPosition;
    public Vector3 startPos;
    /// <summary>
    /// Set by Clear and not set back in this class: from then on matching arrivals are destroyed
    /// instead of held.
    /// </summary>
    public bool willClear;
    public int requiredCount;

    public string TargetName => targetName;

    public int ObjectCount => collidedObjects.Count;

    public int RequiredCount => requiredCount;

    public bool HasRequiredWeight => ObjectCount >= requiredCount;

    public void MoveWeight(float moveDelay) => After(moveDelay, Move);

    public void ClearObjects(float delay) => After(delay, Clear);

    public void RotateObject(float delay) => After(delay, () => Transform.TweenRotate(Mathx.Euler(targetRotation), RotateSeconds));

    public void SetWalls(bool wallActive)
    {
        foreach (var wall in walls)
        {
            wall?.SetActive(wallActive);
        }
    }

    /// <summary>
    /// An object without an ObjectUtility is left in the scene, though Clear still drops it from
    /// the count.
    /// </summary>
    public void ClearObject(GameObject? obj)
    {
        if (obj.IsAlive() && obj!.GetComponent<ObjectUtility>() is { } utility)
        {
            utility.DestroyMeWithVfx(ClearVfxDelay);
        }
    }

    /// <summary>
    /// Drawn here rather than in Start because the balance copies RequiredCount into its census,
    /// which must not see the undrawn 0.
    /// </summary>
    protected override void Awake() => requiredCount = Runtime.Random.Range(minRequired, maxRequired);

    protected override void Start()
    {
        var at = Transform.Position;
        // minHeight is a distance below the start, not a world height: starting at y 2 with
        // minHeight 1.5, the floor is 0.5.
        minPosition = new Vector3(at.X, at.Y - minHeight, at.Z);
        startPos = at;
        spawnArea = Runtime.FindObjectOfType<SpawnArea>();
        UpdateDisplay();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (obj.Tag == PlayerTag)
        {
            return;
        }

        // An empty target name takes every object; otherwise the match is case-sensitive, the same
        // test the balance's census uses.
        if (string.IsNullOrEmpty(targetName) || obj.Name.Contains(targetName, StringComparison.Ordinal))
        {
            if (!string.IsNullOrEmpty(scoreTargetName) && obj.Name.Contains(scoreTargetName, StringComparison.Ordinal))
            {
                ScoreManager.Live?.AddScore(1);
            }

            if (willClear)
            {
                ClearObject(obj);
                return;
            }

            if (collidedObjects.Contains(other))
            {
                return;
            }

            collidedObjects.Add(other);
            // Without moveOnChange, arrivals short of the requirement are only counted: with 3
            // required, the first two raise no event and the third does.
            if (moveOnChange || ObjectCount >= requiredCount)
            {
                WeighDown();
            }
        }
        else
        {
            if (resetTargetPositionOnWrong && spawnArea.IsAlive())
            {
                spawnArea!.MoveObjectToRandomPointInVolume(obj);
            }

            onWrongSort.Invoke(obj);
        }

        UpdateDisplay();
    }

    // The display is left as it was: it catches up with the next arrival.
    protected override void OnTriggerExit(Collider other) => collidedObjects.Remove(other);

    private void WeighDown()
    {
        onWeightedDown.Invoke();
        // Met again by each arrival past the requirement, so with 3 required the third and the
        // fourth both raise the event.
        if (ObjectCount >= requiredCount)
        {
            onReachWeightReq.Invoke();
        }

        // Checks at once, so a pass need not wait for the balance's half-second loop.
        weightBalance?.CheckRequirements();
    }

    private void UpdateDisplay()
    {
        if (weightReqDisplay is not null)
        {
            weightReqDisplay.text = ObjectCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + requiredCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void Move()
    {
        var step = moveUp ? moveRange : -moveRange;
        if (useObjectCount)
        {
            step *= ObjectCount;
        }

        // Measured from the start, so repeated moves don't add up. From y 2 with moveRange 0.5 and
        // three objects counted, the step is -1.5 and y is 0.5; a floor of 1 would hold it at 1.
        var y = MathF.Max(startPos.Y + step, minPosition.Y);
        Transform.TweenMove(new Vector3(startPos.X, y, startPos.Z), tweenTime);
    }

    private void Clear()
    {
        foreach (var held in collidedObjects)
        {
            if (held.IsAlive())
            {
                ClearObject(held.GameObject);
            }
        }

        collidedObjects.Clear();
        willClear = true;
    }

    // Timed steps belong to an active weight: an inactive one ignores them.
    private void After(float delay, Action action)
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartSequence(AfterCR(delay, action));
        }
    }

    private static IEnumerator<Wait> AfterCR(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
