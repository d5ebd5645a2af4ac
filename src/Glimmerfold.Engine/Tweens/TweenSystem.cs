using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Tweens;

/// <summary>
/// Runs every tween: frame-clock tweens after the update hooks, physics-clock ones once per physics step.
/// Ended tweens leave holes that are closed after each pass, so tweens may start and end from callbacks and a
/// steady frame allocates nothing.
/// </summary>
public sealed class TweenSystem : RuntimeSystem
{
    private readonly SlotList<Tween> tweens = new(static t => ref t.Slot);
    private readonly Dictionary<TweenKey, Tween> byTarget = [];
    private int byTargetless;

    /// <summary>Tweens running or waiting out a delay.</summary>
    public int Count => byTargetless + byTarget.Count;

    /// <summary>Whether anything tweens <paramref name="target"/> now.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i] is { IsActive: true } t && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends every tween on <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end first.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i] is { IsActive: true } t && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll()
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            tweens[i]?.Kill();
        }
    }

    internal Tween Add(Tween tween)
    {
        tween.System = this;
        tweens.Add(tween);
        if (KeyOf(tween) is { } key)
        {
            if (byTarget.TryGetValue(key, out var old))
            {
                // The newcomer takes over the property; the old one ends without its completion.
                old.Kill();
            }

            byTarget[key] = tween;
        }
        else
        {
            byTargetless++;
        }

        return tween;
    }

    internal void Remove(Tween tween)
    {
        tweens.Remove(tween);
        if (KeyOf(tween) is { } key)
        {
            if (byTarget.TryGetValue(key, out var mapped) && ReferenceEquals(mapped, tween))
            {
                byTarget.Remove(key);
            }
        }
        else
        {
            byTargetless--;
        }
    }

    protected internal override void FixedStep(float dt) => Run(TweenUpdate.Fixed, dt);

    protected internal override void Update()
    {
        Run(TweenUpdate.Normal, Runtime.Time.FrameDeltaTime);
        Run(TweenUpdate.Unscaled, Runtime.Time.UnscaledDeltaTime);
    }

    public override void Dispose()
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i] is { } t)
            {
                t.System = null;
            }
        }

        tweens.Clear();
        byTarget.Clear();
        byTargetless = 0;
    }

    private static TweenKey? KeyOf(Tween t)
    {
        if (t.Target is null)
        {
            return null;
        }

        // Local and world variants drive the same thing, so they replace each other.
        var channel = t.Property switch
        {
            TweenProperty.LocalPosition => TweenProperty.Position,
            TweenProperty.LocalRotation or TweenProperty.EulerAngles or TweenProperty.LocalEulerAngles => TweenProperty.Rotation,
            var p => p,
        };
        return new TweenKey(t.Target, channel, t.Id);
    }

    private void Run(TweenUpdate mode, float dt)
    {
        // Tweens added by callbacks during the pass wait for the next one.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t is not null && t.UpdateMode == mode)
            {
                t.Advance(dt);
            }
        }

        tweens.CloseHoles();
    }

    private readonly record struct TweenKey(object Target, TweenProperty Property, string? Id);
}
