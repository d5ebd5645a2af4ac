using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>
/// What the application has seen of its runs, for the status line: whether any run was resolved, and the best
/// score. Lives with the managers, so it outlasts the level and popup scenes.
/// </summary>
public sealed class RunRecord : Component, IStatusSource
{
    public bool runResolved;
    public float bestScore;

    /// <summary>Called by the continue screen after it has compared the run with the stored best.</summary>
    public void SetBestScore(float best) => bestScore = best;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["runResolved"] = runResolved;
        fields["bestScore"] = bestScore;
    }

    protected override void Start() => bestScore = ContinueDisplay.Highscore;

    protected override void Awake() => GameManager.OnGameEnd.ListenWhileEnabled(this, OnGameEnd);

    private void OnGameEnd(bool isWin) => runResolved = true;
}
