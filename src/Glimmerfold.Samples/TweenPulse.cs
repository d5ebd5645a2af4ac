using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Tweens;

namespace Glimmerfold.Samples;

/// <summary>
/// Keeps its object breathing between its own scale and <see cref="scale"/> with a looping tween, and gives it a
/// short kick on <see cref="Kick"/> (wire a button or an event to it).
/// </summary>
public sealed class TweenPulse : Component
{
    public float scale = 1.08f;

    public float seconds = 0.9f;

    public Ease ease = Ease.InOutSine;

    /// <summary>Degrees the object swings through on <see cref="Kick"/>.</summary>
    public float kickDegrees = 12f;

    private Vector3 restScale;
    private Tween? loop;

    public int KickCount { get; private set; }

    protected override void Start()
    {
        restScale = Transform.LocalScale;
        Breathe();
    }

    public void Kick()
    {
        KickCount++;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, kickDegrees);
        Transform.TweenLocalEuler(Vector3.Zero, 0.5f).SetEase(Ease.OutElastic);
    }

    protected override void OnDisable() => loop?.Kill();

    protected override void OnEnable()
    {
        if (loop is not null)
        {
            Breathe();
        }
    }

    private void Breathe()
    {
        Transform.LocalScale = restScale;
        loop = Transform.TweenScale(restScale * scale, MathF.Max(0.01f, seconds)).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }
}
