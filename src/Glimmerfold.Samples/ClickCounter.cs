using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Samples;

/// <summary>Counts the clicks a button reports (wire its onClick to <see cref="Click"/>) and shows the count on a label.</summary>
public sealed class ClickCounter : Component
{
    public Text? label;

    /// <summary>{0} is the number of clicks so far.</summary>
    public string format = "Clicked {0}";

    public int Count { get; private set; }

    public void Click()
    {
        Count++;
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (label is not null)
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, format, Count);
        }
    }
}
