using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Samples;

/// <summary>Counts what enters and leaves the trigger collider on this object and shows both counts on a label.</summary>
public sealed class TriggerCounter : Component
{
    public Text? label;

    /// <summary>{0} is the number of enters, {1} the number of exits.</summary>
    public string format = "Enter {0} / Exit {1}";

    public int EnterCount { get; private set; }

    public int ExitCount { get; private set; }

    protected override void Start() => Show();

    protected override void OnTriggerEnter(Collider other)
    {
        EnterCount++;
        Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        ExitCount++;
        Show();
    }

    private void Show()
    {
        if (label is not null)
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, format, EnterCount, ExitCount);
        }
    }
}
