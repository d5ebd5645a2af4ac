using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Samples;

/// <summary>
/// Fills this object (a list's content) with <see cref="count"/> copies of a row template at start, numbering each
/// row's <see cref="labelPath"/> text and tinting the rows' images in turn, for lists too long to author by hand.
/// </summary>
public sealed class ListFiller : Component
{
    public Template? template;

    public int count = 100;

    /// <summary>The row's text that shows its number, as a path below the row.</summary>
    public string labelPath = "Label";

    /// <summary>Tints for the rows' own images in turn; empty keeps the template's colour.</summary>
    public List<Color> colors = [];

    protected override void Start()
    {
        if (template is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var row = Instantiate(template, Transform);
            row.Name = "Row" + i;
            if (row.Transform.Find(labelPath)?.GameObject.GetComponent<Text>() is { } label)
            {
                label.Value = "Row " + (i + 1);
            }

            if (colors.Count > 0 && row.GetComponent<Image>() is { } image)
            {
                image.color = colors[i % colors.Count];
            }
        }
    }
}
