/*
 * Gives the lifecycle tests a component that reports its own hooks. Each hook goes through Note,
 * which first writes to the caller's journal and then throws if that hook was named, so even a
 * failing hook leaves its line.
 */
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Tests.Core;

/// <summary>Writes "Name.Hook" into a shared journal for every hook, and throws from the hooks it is told to.</summary>
internal class Recorder(List<string> journal, params string[] throwIn) : Component
{
    public List<string> Journal { get; } = journal;

    /// <summary>
    /// Silences only the journal lines of FixedUpdate, Update and LateUpdate; counting and planned
    /// throws go on.
    /// </summary>
    public bool RecordFrameHooks { get; set; } = true;

    public int Updates { get; private set; }

    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake() => Note(nameof(Awake));

    protected override void OnEnable() => Note(nameof(OnEnable));

    protected override void Start() => Note(nameof(Start));

    protected override void FixedUpdate() => Note(nameof(FixedUpdate), true);

    protected override void Update()
    {
        // Counted before Note, so an update that throws is still counted, though OnUpdate is then
        // skipped.
        Updates++;
        Note(nameof(Update), true);
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note(nameof(LateUpdate), true);

    protected override void OnDisable() => Note(nameof(OnDisable));

    protected override void OnDestroy() => Note(nameof(OnDestroy));

    private void Note(string hook, bool frameHook = false)
    {
        if (!frameHook || RecordFrameHooks)
        {
            Journal.Add(Name + "." + hook);
        }

        if (throwIn.Contains(hook))
        {
            throw new InvalidOperationException("planned failure in " + hook);
        }
    }
}
