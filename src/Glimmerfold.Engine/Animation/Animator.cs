/*
 * Plays a shared controller's clips on one object and its children, keeping the state index, the
 * time in that state and the parameter values per animator. Parameter calls, Play, Advance and
 * Start first go through EnsureBound, which rebuilds the value and binding arrays when a different
 * controller has been assigned. Advance then works in a fixed order: add time, try transitions,
 * sample the pose. Sample turns the state's time into a clip time, and Write interpolates the keys
 * of one track onto its target. The arrays are indexed by the bound controller's parameters and
 * states, so they are only meaningful together with it.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Color = Glimmerfold.Engine.Mathematics.Color;

namespace Glimmerfold.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: each frame the current state's time moves on, the
/// first transition whose conditions hold switches state (transitions from "Any" are tested first), and the
/// state's clip is written to the transforms and colours it animates.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>Multiplies every state's playback rate; 0 freezes the animation (transitions still test).</summary>
    public float speed = 1f;

    /// <summary>Play on real time, so menus animate while the game is paused.</summary>
    public bool unscaledTime;

    /// <summary>
    /// The controller that the arrays below were built for; it trails the public field until the
    /// next call to EnsureBound.
    /// </summary>
    private AnimatorController? bound;
    /// <summary>
    /// One float per entry of bound.Parameters whatever its type; SetBool and SetTrigger store 1
    /// for on, and conditions read any non-zero value as on.
    /// </summary>
    private float[] values = [];
    /// <summary>
    /// Indexed by state, then by track in the order of that state's clip.
    /// </summary>
    private Binding[][] bindings = [];
    /// <summary>
    /// Index into bound.States, or -1 when there is no controller or it has no states; check it
    /// before indexing.
    /// </summary>
    private int state = -1;
    private float stateTime;
    private HashSet<string>? warned;

    /// <summary>Seconds played in the current state (times its speed).</summary>
    public float StateTime => stateTime;

    /// <summary>Current state's time over its length: 1 is the end of the first play, 2.5 halfway through a loop's third lap.</summary>
    public float NormalizedTime
    {
        get
        {
            if (state < 0)
            {
                return 0f;
            }

            var length = bound!.States[state].clip.EffectiveLength;
            // A clip without length counts as finished (1), so a transition with an exit time of 1
            // can leave it at once, while one with an exit time of 2 is never reached.
            return length > 0f ? stateTime / length : 1f;
        }
    }

    public float CurrentStateLength => state < 0 ? 0f : bound!.States[state].clip.EffectiveLength;

    public string GetCurrentStateName()
    {
        // The result can be ignored because a missing controller also resets state to -1, which
        // gives the empty name below.
        EnsureBound();
        return state < 0 ? string.Empty : bound!.States[state].name;
    }

    public bool IsInState(string name) => GetCurrentStateName() == name;

    public bool HasState(string name) => EnsureBound() && bound!.StateIndexOf(name) >= 0;

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    /// <summary>
    /// The int becomes a float, so values beyond 16,777,216 may lose their last digits.
    /// </summary>
    public void SetInteger(string name, int value) => Set(name, value);

    public void SetFloat(string name, float value) => Set(name, value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, 1f);

    public void ResetTrigger(string name) => Set(name, 0f);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>
    /// Rounds rather than truncates, so a float parameter holding 2.7 reads as 3.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    public float GetFloat(string name) => Get(name);

    /// <summary>Switches to <paramref name="stateName"/> at once (at <paramref name="normalizedTime"/> into it) and writes its pose.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureBound())
        {
            return;
        }

        var index = bound!.StateIndexOf(stateName);
        if (index < 0)
        {
            WarnOnce("state:" + stateName, "Animator on {0} has no state named {1}", stateName);
            return;
        }

        Enter(index);
        var length = bound.States[index].clip.EffectiveLength;
        // A start of 0.5 in a 4 second clip gives 2 seconds; negative, infinite and NaN starts
        // give 0. Enter has just zeroed the time, so this must come after it.
        stateTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) * length : 0f;
        Sample();
    }

    /// <summary>Runs the machine by <paramref name="seconds"/> now (tests and editors; the frame loop calls it too).</summary>
    public void Advance(float seconds)
    {
        if (!EnsureBound() || state < 0)
        {
            return;
        }

        var rate = speed * bound!.States[state].speed;
        // A NaN or infinite rate or step is skipped, because once added to stateTime it would stay
        // there until the next state is entered.
        if (float.IsFinite(rate) && float.IsFinite(seconds))
        {
            stateTime += seconds * rate;
        }

        // Tested after time moves and before sampling, so when a transition fires this frame
        // already shows the new state at time 0.
        EvaluateTransitions();
        Sample();
    }

    protected override void Start()
    {
        if (EnsureBound() && state >= 0)
        {
            Sample();
        }
    }

    protected override void Update() => Advance(unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>
    /// Returns false without a controller. Otherwise it makes the arrays match the assigned one;
    /// the check is by reference, so editing the same controller's lists does not trigger a new
    /// binding.
    /// </summary>
    private bool EnsureBound()
    {
        if (controller is null)
        {
            bound = null;
            state = -1;
            return false;
        }

        if (ReferenceEquals(controller, bound))
        {
            return true;
        }

        // A new controller: fresh parameter values and target lookups, then its default state.
        controller.EnsurePrepared();
        bound = controller;
        values = new float[bound.Parameters.Length];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = bound.Parameters[i].DefaultValue;
        }

        bindings = new Binding[bound.States.Length][];
        for (var s = 0; s < bindings.Length; s++)
        {
            bindings[s] = Bind(bound.States[s]);
        }

        // Values and bindings are complete before a state is entered; a controller without states
        // stays at -1 yet still counts as bound, so its parameters work.
        state = -1;
        if (bound.DefaultStateIndex >= 0)
        {
            Enter(bound.DefaultStateIndex);
        }

        return true;
    }

    /// <summary>
    /// Resolves the targets of a state's tracks once, in track order, so sampling does no
    /// searching. Children added or renamed later are not noticed until the animator binds again. A
    /// track whose child is missing keeps its place with a null target.
    /// </summary>
    private Binding[] Bind(AnimatorState s)
    {
        var tracks = s.clip.tracks;
        var result = new Binding[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = string.IsNullOrEmpty(track.path) ? Transform : Transform.Find(track.path);
            if (target is null)
            {
                WarnOnce("path:" + track.path, "Animator on {0}: no child at {1}; its track is skipped", track.path);
            }

            Component? colorTarget = null;
            if (target is not null && track.property == AnimationProperty.Color)
            {
                colorTarget = (Component?)target.GameObject.GetComponent<Graphic>() ?? target.GameObject.GetComponent<Renderer>();
                if (colorTarget is null)
                {
                    WarnOnce("color:" + track.path, "Animator on {0}: {1} has no graphic or renderer to colour", target.GameObject.Path);
                }
            }

            result[i] = new Binding(track, target, colorTarget);
        }

        return result;
    }

    private void Enter(int index)
    {
        state = index;
        stateTime = 0f;
    }

    private void EvaluateTransitions()
    {
        // At most one switch per frame, so a chain of transitions without conditions cannot spin in place.
        if (!TryTransitions(bound!.AnyTransitions, true))
        {
            TryTransitions(bound.StateTransitions[state], false);
        }
    }

    /// <summary>
    /// Fires the first transition in list order that passes, so earlier entries have priority. An
    /// entry with neither conditions nor exit time passes at once.
    /// </summary>
    private bool TryTransitions(AnimatorController.CompiledTransition[] list, bool fromAny)
    {
        foreach (var t in list)
        {
            // Without this check an "Any" transition whose condition stays true would restart its
            // own state on every frame and hold it at time 0.
            if (fromAny && t.To == state && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.HasExitTime && NormalizedTime < t.ExitTime)
            {
                continue;
            }

            if (!ConditionsHold(t.Conditions))
            {
                continue;
            }

            // Triggers are cleared only once the whole transition has passed; one that fails on
            // another condition leaves its triggers set for later frames.
            foreach (var c in t.Conditions)
            {
                if (c.IsTrigger)
                {
                    values[c.Parameter] = 0f;
                }
            }

            Enter(t.To);
            return true;
        }

        return false;
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds.
    /// </summary>
    private bool ConditionsHold(AnimatorController.CompiledCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            var v = values[c.Parameter];
            // Equality allows for float error: 0.50005 equals a threshold of 0.5, while 0.5002
            // does not. An unknown mode never holds.
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Sample()
    {
        if (state < 0)
        {
            return;
        }

        var clip = bound!.States[state].clip;
        var length = clip.EffectiveLength;
        // At 2.5 seconds a 1 second clip samples at 0.5 if it loops and at 1 if it does not. The
        // length test comes first because a remainder by zero would give NaN.
        var t = length <= 0f ? 0f : clip.loop ? stateTime % length : MathF.Min(stateTime, length);
        foreach (var b in bindings[state])
        {
            // Targets are cached, so an object destroyed since binding has to be filtered out
            // here.
            if (b.Target is null || b.Target.GameObject.IsDestroyed || b.Track.keys.Count == 0)
            {
                continue;
            }

            // Caught per track, so one failing target does not stop the remaining tracks from
            // being written.
            try
            {
                Write(b, t);
            }
            catch (Exception ex)
            {
                Log.Error("Exception while animating {0}: {1}", b.Target.GameObject.Path, ex);
            }
        }
    }

    /// <summary>
    /// Finds the last key at or before t, which relies on the keys being sorted by time. With keys
    /// at 0, 1 and 3 and t = 2, it eases from the key at 1 to the key at 3 with a fraction of 0.5.
    /// </summary>
    private static void Write(Binding b, float t)
    {
        var keys = b.Track.keys;
        var i = 0;
        while (i < keys.Count - 1 && keys[i + 1].time <= t)
        {
            i++;
        }

        var a = keys[i];
        // Before the first key, exactly on a key or after the last one, both ends are the same
        // key; the span is then 0 and that key's value is held.
        var next = i + 1 < keys.Count && t > a.time ? keys[i + 1] : a;
        var span = next.time - a.time;
        var f = span > 0f ? Easing.Evaluate(a.ease, (t - a.time) / span) : 0f;
        switch (b.Track.property)
        {
            case AnimationProperty.LocalPosition:
                b.Target!.LocalPosition = Vector3.Lerp(a.value, next.value, f);
                break;
            case AnimationProperty.LocalRotation:
                b.Target!.LocalEulerAngles = Vector3.Lerp(a.value, next.value, f);
                break;
            case AnimationProperty.LocalScale:
                b.Target!.LocalScale = Vector3.Lerp(a.value, next.value, f);
                break;
            case AnimationProperty.Color:
                SetColor(b.ColorTarget, LerpColor(a.color, next.color, f));
                break;
        }
    }

    private static Color LerpColor(Color a, Color b, float f) =>
        new(a.R + ((b.R - a.R) * f), a.G + ((b.G - a.G) * f), a.B + ((b.B - a.B) * f), a.A + ((b.A - a.A) * f));

    /// <summary>
    /// Sprite renderers are matched ahead of the general renderer, which is coloured through its
    /// material. A null target matches no case and nothing is written.
    /// </summary>
    private static void SetColor(Component? target, Color c)
    {
        switch (target)
        {
            case Graphic g:
                g.color = c;
                break;
            case SpriteRenderer s:
                s.color = c;
                break;
            case Renderer r:
                r.material.color = c;
                break;
        }
    }

    private void Set(string name, float value)
    {
        if (!EnsureBound())
        {
            return;
        }

        var i = bound!.ParameterIndexOf(name);
        if (i < 0)
        {
            WarnOnce("param:" + name, "Animator on {0} has no parameter named {1}", name);
            return;
        }

        // Int parameters stay whole even when set through SetFloat: 2.6 is stored as 3.
        values[i] = bound.Parameters[i].type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name)
    {
        if (!EnsureBound())
        {
            return 0f;
        }

        // An unknown name reads as 0 without a warning, unlike Set.
        var i = bound!.ParameterIndexOf(name);
        return i < 0 ? 0f : values[i];
    }

    /// <summary>
    /// The key's prefix keeps a state, parameter, path and colour problem of the same name apart.
    /// The set survives a change of controller, so a repeated key stays quiet.
    /// </summary>
    private void WarnOnce(string key, string format, string detail)
    {
        if ((warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key))
        {
            Log.Warning(format, GameObject.Path, detail);
        }
    }

    private readonly record struct Binding(AnimationTrack Track, Transform? Target, Component? ColorTarget);
}
