using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>
/// A designer's front-end to an animator: plays states by name or by id, passes a speed multiplier to the
/// animator's "speedMultiplier" parameter, and raises events (one at once, one after a delay) that clips call.
/// Locking stops playing by name or id, not the renaming of an id's clip.
/// </summary>
public sealed class AnimatorController : Component
{
    public const string SpeedMultiplierParameter = "speedMultiplier";

    public Animator? targetAnimator;
    public string animToPlay = string.Empty;
    public float animSpeedMultiplier = 1f;
    public BoundEvent onAnimEvent = new();
    public float eventDelay;
    public BoundEvent onDelayedAnimEvent = new();
    public List<AnimatorData> animList = [];
    public bool lockAnimator;
    public AnimatorData? currAnimData;

    public void PlayAnimation(string newAnim)
    {
        animToPlay = newAnim;
        if (targetAnimator is not null && !string.IsNullOrEmpty(newAnim) && !lockAnimator)
        {
            targetAnimator.Play(newAnim);
        }
    }

    public void TriggerAnimation(string id)
    {
        if (targetAnimator is null || string.IsNullOrEmpty(id) || lockAnimator)
        {
            return;
        }

        var data = animList.Find(d => d is not null && d.AnimId == id);
        if (data is null)
        {
            Log.Warning("AnimatorController on {0}: no animation with id {1}", GameObject.Path, id);
            return;
        }

        currAnimData = data;
        targetAnimator.Play(data.AnimClip);
    }

    /// <summary><paramref name="idClip"/> is an id and a clip name separated by one blank.</summary>
    public void ChangeClip(string idClip)
    {
        if (!TwoPartText.TrySplit(idClip, nameof(ChangeClip), out var id, out var clip))
        {
            return;
        }

        foreach (var data in animList)
        {
            if (data is not null && data.AnimId == id)
            {
                data.ChangeAnimClip(clip);
            }
        }
    }

    public void TriggerEvent()
    {
        onAnimEvent.Invoke();
        currAnimData?.TriggerAnimEvent();
        StartSequence(DelayedEventCR());
    }

    public void ChangeAnimSpeedMultiplier(float newMultiplier)
    {
        if (targetAnimator is not null)
        {
            animSpeedMultiplier = newMultiplier;
            targetAnimator.SetFloat(SpeedMultiplierParameter, animSpeedMultiplier);
        }
    }

    public void IncrementAnimSpeedMultiplier(float delta)
    {
        if (targetAnimator is not null)
        {
            ChangeAnimSpeedMultiplier(animSpeedMultiplier + delta);
        }
    }

    public void SetLock(bool newLock) => lockAnimator = newLock;

    public void ChangeAnimator(Animator? newAnimator) => targetAnimator = newAnimator;

    protected override void Start()
    {
        targetAnimator ??= GetComponent<Animator>();
        if (targetAnimator is null)
        {
            return;
        }

        targetAnimator.SetFloat(SpeedMultiplierParameter, animSpeedMultiplier);
        if (!string.IsNullOrEmpty(animToPlay))
        {
            targetAnimator.Play(animToPlay);
        }
    }

    private IEnumerator<Wait> DelayedEventCR()
    {
        yield return Wait.Seconds(eventDelay);
        onDelayedAnimEvent.Invoke();
    }
}
