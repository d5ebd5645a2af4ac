/*
 * Turns authored lists of parameters, states and transitions into index-based arrays that
 * animators can run without looking up names each frame. Prepare does this in dependency order:
 * parameters and states get their indices first, then the default state and the transitions are
 * resolved against them. It runs on load, or on the first lookup for a controller built in code.
 * Animators size their own arrays from Parameters and States, so those indices must stay the same
 * while an animator is bound.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Animation;

/// <summary>
/// A state machine shared by every animator that uses it (a table in content/tables): parameters, states with
/// their clips, transitions and the state to start in. Animators keep their own parameter values and time.
/// Names that point nowhere are reported once, when the table is prepared, and left out rather than thrown.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorParameter> parameters = [];

    public List<AnimatorState> states = [];

    public List<AnimatorTransition> transitions = [];

    /// <summary>Empty means the first state.</summary>
    public string defaultState = string.Empty;

    /// <summary>
    /// Null until Prepare has run, which is what IsPrepared tests. Prepare assigns parameterIndex
    /// before it, so a non-null value here vouches for both.
    /// </summary>
    private Dictionary<string, int>? stateIndex;
    private Dictionary<string, int>? parameterIndex;

    internal CompiledTransition[] AnyTransitions { get; private set; } = [];

    /// <summary>
    /// Has one entry per state, empty if nothing leaves it, so any valid state index can be used on
    /// it.
    /// </summary>
    internal CompiledTransition[][] StateTransitions { get; private set; } = [];

    internal AnimatorParameter[] Parameters { get; private set; } = [];

    internal AnimatorState[] States { get; private set; } = [];

    internal int DefaultStateIndex { get; private set; } = -1;

    internal bool IsPrepared => stateIndex is not null;

    /// <summary>Rebuilds the lookups after the lists were changed in code (content tables are prepared on load).</summary>
    public void Prepare()
    {
        var where = string.IsNullOrEmpty(Name) ? "animator controller" : Name;
        // Null and nameless entries are dropped before numbering, so indices refer to this array
        // and not to the authored list. A duplicate keeps its slot but cannot be reached by name.
        Parameters = (parameters ?? []).Where(p => p is not null && !string.IsNullOrEmpty(p.name)).ToArray();
        parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Parameters.Length; i++)
        {
            if (!parameterIndex.TryAdd(Parameters[i].name, i))
            {
                Log.Warning("{0}: parameter {1} is defined twice; the first one is used", where, Parameters[i].name);
            }
        }

        States = (states ?? []).Where(s => s is not null && !string.IsNullOrEmpty(s.name)).ToArray();
        stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < States.Length; i++)
        {
            var s = States[i];
            // The clip is repaired in place, so animators can walk tracks and keys without null
            // checks.
            s.clip ??= new AnimationClip();
            s.clip.tracks ??= [];
            s.clip.tracks.RemoveAll(static t => t is null); // a stray null in the data must not stop the table loading
            foreach (var track in s.clip.tracks)
            {
                track.keys ??= [];
                track.keys.RemoveAll(k => k is null);
                // Animators scan keys forwards and stop at the first one later than the current
                // time, so unsorted keys would end the scan early. The sort is not stable: keys
                // with equal times may change places.
                track.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
            }

            if (!stateIndex.TryAdd(s.name, i))
            {
                Log.Warning("{0}: state {1} is defined twice; the first one is used", where, s.name);
            }
        }

        // Starts in the first state unless a valid name overrides it below; -1 means there is
        // nothing to play.
        DefaultStateIndex = States.Length == 0 ? -1 : 0;
        if (!string.IsNullOrEmpty(defaultState))
        {
            if (stateIndex.TryGetValue(defaultState, out var d))
            {
                DefaultStateIndex = d;
            }
            else
            {
                Log.Warning("{0}: default state {1} does not exist; starting in {2}", where, defaultState, States.Length > 0 ? States[0].name : "nothing");
            }
        }

        var any = new List<CompiledTransition>();
        var perState = new List<CompiledTransition>[States.Length];
        for (var i = 0; i < perState.Length; i++)
        {
            perState[i] = [];
        }

        foreach (var t in transitions ?? [])
        {
            if (t is null)
            {
                continue;
            }

            if (!stateIndex.TryGetValue(t.to ?? string.Empty, out var to))
            {
                Log.Warning("{0}: a transition from {1} leads to {2}, which does not exist; it is ignored", where, t.from, t.to);
                continue;
            }

            // An empty source counts as "Any". A state that is itself called "Any" can be a
            // destination, but transitions from that name apply to every state.
            var fromAny = string.IsNullOrEmpty(t.from) || t.from == AnimatorTransition.AnyState;
            var from = -1;
            if (!fromAny && !stateIndex.TryGetValue(t.from!, out from))
            {
                Log.Warning("{0}: a transition to {1} starts from {2}, which does not exist; it is ignored", where, t.to, t.from);
                continue;
            }

            var conditions = new List<CompiledCondition>();
            var valid = true;
            foreach (var c in t.conditions ?? [])
            {
                if (c is null)
                {
                    continue;
                }

                // The whole transition is dropped, since leaving out just this condition would let
                // it fire more easily than authored. A null condition, by contrast, is merely
                // skipped.
                if (!parameterIndex.TryGetValue(c.parameter ?? string.Empty, out var p))
                {
                    Log.Warning("{0}: the transition {1} → {2} tests parameter {3}, which does not exist; it is ignored", where, t.from, t.to, c.parameter);
                    valid = false;
                    break;
                }

                conditions.Add(new CompiledCondition(p, c.mode, c.threshold, Parameters[p].type == AnimatorParameterType.Trigger));
            }

            if (!valid)
            {
                continue;
            }

            // A negative exit time becomes 0, and NaN or infinity becomes 1, the end of the first
            // play.
            var exit = float.IsFinite(t.exitTime) ? MathF.Max(0f, t.exitTime) : 1f;
            var compiled = new CompiledTransition(to, conditions.ToArray(), t.hasExitTime, exit, t.canTransitionToSelf);
            if (fromAny)
            {
                any.Add(compiled);
            }
            else
            {
                perState[from].Add(compiled);
            }
        }

        // Authored order is kept within each list and decides which transition wins when several
        // could fire.
        AnyTransitions = any.ToArray();
        StateTransitions = perState.Select(l => l.ToArray()).ToArray();
    }

    public bool HasState(string name)
    {
        EnsurePrepared();
        return stateIndex!.ContainsKey(name);
    }

    /// <summary>
    /// Names are case-sensitive; an unknown one gives -1, and of duplicates the first is found.
    /// </summary>
    internal int StateIndexOf(string name)
    {
        EnsurePrepared();
        return stateIndex!.GetValueOrDefault(name, -1);
    }

    internal int ParameterIndexOf(string name)
    {
        EnsurePrepared();
        return parameterIndex!.GetValueOrDefault(name, -1);
    }

    internal void EnsurePrepared()
    {
        if (!IsPrepared)
        {
            Prepare();
        }
    }

    protected internal override void OnLoaded() => Prepare();

    /// <summary>
    /// Parameter indexes both Parameters and an animator's own values; IsTrigger is stored so a
    /// firing transition knows what to clear.
    /// </summary>
    internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold, bool IsTrigger);

    /// <summary>
    /// To is an index into States that Prepare has already checked.
    /// </summary>
    internal sealed record CompiledTransition(int To, CompiledCondition[] Conditions, bool HasExitTime, float ExitTime, bool CanTransitionToSelf);
}
