using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Color = Glimmerfold.Engine.Mathematics.Color;

namespace Glimmerfold.Engine.Tweens;

/// <summary>
/// One running interpolation. Made by the extension methods (<c>transform.TweenMove(...)</c>) or the static
/// factories here, configured fluently, and advanced by the <see cref="TweenSystem"/>. The start value is read
/// when the tween actually starts (after its delay), so chained tweens pick up where the previous one ended.
/// </summary>
public sealed class Tween
{
    private readonly TweenValueKind kind;
    private readonly Transform? transform;
    private readonly Action<float>? floatSetter;
    private readonly Func<float>? floatGetter;
    private readonly Action<Vector3>? vectorSetter;
    private readonly Action<Color>? colorSetter;
    private readonly Func<Color>? colorGetter;
    private Vector4 from;
    private Vector4 to;
    private Quaternion rotationFrom;
    private Quaternion rotationTo;
    private bool hasFrom;
    private bool started;
    private bool backwards;
    private float delayLeft;
    private int lapsDone;
    private Action? onComplete;

    private Tween(TweenValueKind kind, object? target, TweenProperty property, float duration)
    {
        this.kind = kind;
        Target = target;
        Property = property;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    private Tween(TweenValueKind kind, Transform transform, TweenProperty property, float duration)
        : this(kind, (object)transform, property, duration)
    {
        this.transform = transform;
    }

    private Tween(object? target, TweenProperty property, float duration, Func<float>? getter, Action<float> setter)
        : this(TweenValueKind.Float, target, property, duration)
    {
        floatGetter = getter;
        floatSetter = setter;
    }

    private Tween(object? target, TweenProperty property, float duration, Func<Color>? getter, Action<Color> setter)
        : this(TweenValueKind.Color, target, property, duration)
    {
        colorGetter = getter;
        colorSetter = setter;
    }

    private Tween(object? target, float duration, Action<Vector3> setter)
        : this(TweenValueKind.Vector, target, TweenProperty.Custom, duration)
    {
        vectorSetter = setter;
    }

    /// <summary>The object whose life bounds the tween (a destroyed target ends it silently); null for free tweens.</summary>
    public object? Target { get; }

    public TweenProperty Property { get; }

    /// <summary>Distinguishes several custom tweens on one target; null for the built-in properties.</summary>
    public string? Id { get; private set; }

    public float Duration { get; }

    public float Delay { get; private set; }

    /// <summary>Seconds into the current lap.</summary>
    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public TweenUpdate UpdateMode { get; private set; }

    /// <summary>Running or waiting out its delay.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end (by running out or by <see cref="Kill"/> with completion).</summary>
    public bool IsComplete { get; private set; }

    internal TweenSystem? System { get; set; }

    internal int Slot = -1;

    /// <summary>Tweens any float through a setter, with no target: it runs until done or killed.</summary>
    public static Tween Float(float from, float to, float seconds, Action<float> setter) =>
        Float(null, from, to, seconds, setter);

    /// <summary>
    /// Tweens a float on behalf of <paramref name="target"/>: it ends silently when the target is destroyed, and a
    /// new float tween with the same target and <paramref name="id"/> replaces it.
    /// </summary>
    public static Tween Float(object? target, float from, float to, float seconds, Action<float> setter, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tween(target, TweenProperty.Custom, seconds, null, setter) { Id = id };
        t.from.X = from;
        t.to.X = to;
        t.hasFrom = true;
        return SystemFor(target).Add(t);
    }

    public static Tween Vector(Vector3 from, Vector3 to, float seconds, Action<Vector3> setter, object? target = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tween(target, seconds, setter) { Id = id };
        t.from = new Vector4(from, 0f);
        t.to = new Vector4(to, 0f);
        t.hasFrom = true;
        return SystemFor(target).Add(t);
    }

    public static Tween Color(Color from, Color to, float seconds, Action<Color> setter, object? target = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tween(target, TweenProperty.Custom, seconds, null, setter) { Id = id };
        t.from = ToVector(from);
        t.to = ToVector(to);
        t.hasFrom = true;
        return SystemFor(target).Add(t);
    }

    /// <summary>A float property of an engine object; the start is read from <paramref name="getter"/> when the tween starts.</summary>
    public static Tween FloatProperty(object target, TweenProperty property, float to, float seconds, Func<float> getter, Action<float> setter)
    {
        var t = new Tween(target, property, seconds, getter, setter);
        t.to.X = to;
        return SystemFor(target).Add(t);
    }

    public static Tween ColorProperty(object target, float seconds, Color to, Func<Color> getter, Action<Color> setter)
    {
        var t = new Tween(target, TweenProperty.Color, seconds, getter, setter);
        t.to = ToVector(to);
        return SystemFor(target).Add(t);
    }

    internal static Tween ForTransform(Transform transform, TweenProperty property, Vector3 to, float seconds)
    {
        var kind = property is TweenProperty.EulerAngles or TweenProperty.LocalEulerAngles ? TweenValueKind.Euler : TweenValueKind.Vector;
        var t = new Tween(kind, transform, property, seconds) { to = new Vector4(to, 0f) };
        return transform.GameObject.Runtime.Tweens.Add(t);
    }

    internal static Tween ForRotation(Transform transform, TweenProperty property, Quaternion to, float seconds)
    {
        var t = new Tween(TweenValueKind.Rotation, transform, property, seconds)
        {
            rotationTo = Mathematics.Mathx.NormalizeOr(to, Quaternion.Identity),
        };
        return transform.GameObject.Runtime.Tweens.Add(t);
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!started)
        {
            Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
            delayLeft = Delay;
        }

        return this;
    }

    /// <summary>Number of laps; -1 repeats forever (and never completes).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetUpdate(TweenUpdate mode)
    {
        UpdateMode = mode;
        return this;
    }

    /// <summary>Unscaled time (true) or scaled frame time (false).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) => SetUpdate(ignoreTimeScale ? TweenUpdate.Unscaled : TweenUpdate.Normal);

    /// <summary>Adds a callback run once when the tween completes; it runs guarded, an exception is logged.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value.</summary>
    public Tween From(float value)
    {
        from.X = value;
        hasFrom = true;
        return this;
    }

    public Tween From(Vector3 value)
    {
        if (kind == TweenValueKind.Rotation)
        {
            rotationFrom = Mathematics.Mathx.Euler(value);
        }
        else
        {
            from = new Vector4(value, 0f);
        }

        hasFrom = true;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && TargetAlive())
        {
            if (!started)
            {
                Begin();
            }

            ApplyEnd(false);
            Finish(true);
            return;
        }

        Finish(false);
    }

    internal bool TargetAlive() => Target switch
    {
        null => true,
        Component c => c.IsAlive(),
        GameObject g => g.IsAlive(),
        Transform t => t.GameObject.IsAlive(),
        _ => true,
    };

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own clock.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive)
        {
            return;
        }

        if (!TargetAlive())
        {
            Finish(false);
            return;
        }

        if (!started)
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > 0f)
                {
                    return;
                }

                dt = -delayLeft;
                delayLeft = 0f;
            }

            Begin();
        }

        Elapsed += dt;
        if (Duration <= 0f)
        {
            ApplyEnd(backwards);
            Finish(true);
            return;
        }

        if (Elapsed >= Duration)
        {
            // Whole laps are counted at once, not one per pass: a very short lap against a long frame would
            // otherwise spin (and once Elapsed - Duration rounds back to Elapsed, never stop).
            var laps = Math.Floor((double)Elapsed / Duration);
            if (Loops >= 0 && lapsDone + laps >= Loops)
            {
                // The last lap of a yoyo runs backwards when it is an odd one (counting from 0).
                var lastBackwards = LoopType == LoopType.Yoyo ? (Loops - 1) % 2 == 1 : backwards;
                lapsDone = Loops;
                ApplyEnd(lastBackwards);
                Finish(true);
                return;
            }

            lapsDone = (int)Math.Min(int.MaxValue, lapsDone + laps);
            Elapsed = Math.Clamp((float)(Elapsed - (laps * Duration)), 0f, Duration * 0.999999f);
            if (LoopType == LoopType.Yoyo && laps % 2 == 1)
            {
                backwards = !backwards;
            }
        }

        var p = Elapsed / Duration;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - p : p));
    }

    private static TweenSystem SystemFor(object? target)
    {
        var runtime = target switch
        {
            Component c => c.GameObject?.Runtime,
            GameObject g => g.Runtime,
            Transform t => t.GameObject.Runtime,
            _ => null,
        } ?? Runtime.Current ?? throw new InvalidOperationException("Tweens need a running runtime");
        return runtime.Tweens;
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private void Begin()
    {
        started = true;
        if (hasFrom)
        {
            if (kind == TweenValueKind.Rotation)
            {
                // an explicit start snaps the object there, so the first frame does not jump from elsewhere
                Apply(0f);
            }

            return;
        }

        switch (kind)
        {
            case TweenValueKind.Float:
                from.X = floatGetter?.Invoke() ?? 0f;
                break;
            case TweenValueKind.Color:
                from = colorGetter is null ? Vector4.One : ToVector(colorGetter());
                break;
            case TweenValueKind.Rotation:
                rotationFrom = Property == TweenProperty.Rotation ? transform!.Rotation : transform!.LocalRotation;
                break;
            default:
                from = new Vector4(ReadVector(), 0f);
                break;
        }
    }

    private Vector3 ReadVector() => Property switch
    {
        TweenProperty.Position => transform!.Position,
        TweenProperty.LocalPosition => transform!.LocalPosition,
        TweenProperty.Scale => transform!.LocalScale,
        TweenProperty.EulerAngles => transform!.EulerAngles,
        TweenProperty.LocalEulerAngles => transform!.LocalEulerAngles,
        _ => Vector3.Zero,
    };

    private void Apply(float e)
    {
        try
        {
            if (kind == TweenValueKind.Rotation)
            {
                SetRotation(Quaternion.Slerp(rotationFrom, rotationTo, e));
                return;
            }

            var v = from + ((to - from) * e);
            SetValue(v);
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "a tween setter (" + Property + ")");
            Finish(false);
        }
    }

    // The end is written as the stored value itself, not from + (to - from) * 1, which rounding can miss.
    private void ApplyEnd(bool atStart)
    {
        try
        {
            if (kind == TweenValueKind.Rotation)
            {
                SetRotation(atStart ? rotationFrom : rotationTo);
            }
            else
            {
                SetValue(atStart ? from : to);
            }
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "a tween setter (" + Property + ")");
        }
    }

    private void SetRotation(Quaternion q)
    {
        if (Property == TweenProperty.Rotation)
        {
            transform!.Rotation = q;
        }
        else
        {
            transform!.LocalRotation = q;
        }
    }

    private void SetValue(Vector4 v)
    {
        switch (kind)
        {
            case TweenValueKind.Float:
                floatSetter!(v.X);
                return;
            case TweenValueKind.Color:
                colorSetter!(ToColor(v));
                return;
        }

        var v3 = new Vector3(v.X, v.Y, v.Z);
        switch (Property)
        {
            case TweenProperty.Position:
                transform!.Position = v3;
                break;
            case TweenProperty.LocalPosition:
                transform!.LocalPosition = v3;
                break;
            case TweenProperty.Scale:
                transform!.LocalScale = v3;
                break;
            case TweenProperty.EulerAngles:
                transform!.EulerAngles = v3;
                break;
            case TweenProperty.LocalEulerAngles:
                transform!.LocalEulerAngles = v3;
                break;
            default:
                vectorSetter?.Invoke(v3);
                break;
        }
    }

    private void Finish(bool completed)
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        IsComplete = completed;
        System?.Remove(this);
        if (completed && onComplete is { } callback)
        {
            onComplete = null;
            foreach (var handler in callback.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception ex)
                {
                    Guard.Report(ex, "a tween's completion (" + Property + ")", Target?.ToString());
                }
            }
        }
    }
}
