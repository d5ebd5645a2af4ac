using System.Numerics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// Turns an object: at a constant rate on every physics step (always, game or not), or in random turns within
/// bounds around the rotation it had when the game started, one after another when looping.
/// </summary>
public sealed class ObjectRotation : ObjectTool
{
    public bool useLocal;
    public RotationType rotateMode = RotationType.Random;
    public Vector3 rotationRate;
    public float rotateTime = 0.5f;
    public bool loopRandomRotation = true;
    public Vector3 maxRandomRotation;
    public Vector3 minRandomRotation;
    public Vector3 minRotation;
    public Vector3 maxRotation;

    private Sequence? turning;
    private bool inTurn;
    private float turnElapsed;
    private Quaternion turnFrom;
    private Quaternion turnTo;

    public Vector3 CurrentRotation => useLocal ? Transform.LocalEulerAngles : Transform.EulerAngles;

    public override void OnGameStart()
    {
        base.OnGameStart();
        var start = CurrentRotation;
        minRotation = start + minRandomRotation;
        maxRotation = start + maxRandomRotation;
        if (rotateMode == RotationType.Random)
        {
            StopSequence(turning);
            turning = StartSequence(RandomTurnCR());
        }
    }

    // The turn is eased here rather than by a tween: a looping turn would otherwise make a new tween for every
    // turn, for as long as the level runs.
    protected override void Update()
    {
        if (!inTurn)
        {
            return;
        }

        turnElapsed += Time.DeltaTime;
        var t = MathF.Min(1f, turnElapsed / rotateTime);
        Apply(Mathx.Slerp(turnFrom, turnTo, Easing.Evaluate(Ease.InOutSine, t)));
        inTurn = t < 1f;
    }

    /// <summary>A level's end stops random turns (the constant spin goes on: it never asked whether a game runs).</summary>
    public override void OnGameEnd(bool isWin)
    {
        base.OnGameEnd(isWin);
        StopSequence(turning);
        turning = null;
        inTurn = false;
    }

    protected override void FixedUpdate()
    {
        if (rotateMode != RotationType.Constant)
        {
            return;
        }

        var euler = CurrentRotation + (rotationRate * Time.DeltaTime);
        if (useLocal)
        {
            Transform.LocalEulerAngles = euler;
        }
        else
        {
            Transform.EulerAngles = euler;
        }
    }

    // Each pass waits its turn's time, and a wait of 0 still takes a frame, so a rotateTime of 0 cannot spin the loop.
    private IEnumerator<Wait> RandomTurnCR()
    {
        var random = Runtime.Random;
        do
        {
            var to = Mathx.Euler(
                random.Range(minRotation.X, maxRotation.X),
                random.Range(minRotation.Y, maxRotation.Y),
                random.Range(minRotation.Z, maxRotation.Z));
            BeginTurn(to);
            yield return Wait.Seconds(rotateTime);
        }
        while (loopRandomRotation);
    }

    private void BeginTurn(Quaternion to)
    {
        if (!(rotateTime > 0f))
        {
            inTurn = false;
            Apply(to);
            return;
        }

        turnFrom = useLocal ? Transform.LocalRotation : Transform.Rotation;
        turnTo = to;
        turnElapsed = 0f;
        inTurn = true;
    }

    private void Apply(Quaternion rotation)
    {
        if (useLocal)
        {
            Transform.LocalRotation = rotation;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }
}
