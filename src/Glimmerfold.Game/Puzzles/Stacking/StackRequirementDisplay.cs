using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Puzzles.Stacking;

/// <summary>
/// Shows a turn's requirements: as numbered lines of text, or as coloured bars stacked bottom first against a
/// ruler. The bars scale by a fixed 10: a height of 10 fills the area, so an area as tall as ten units of the stack
/// on screen puts each bar beside the piece it asks for.
/// </summary>
public sealed class StackRequirementDisplay : Component
{
    public const float FullScale = 10f;
    public const int RulerMarks = 11;

    public bool useTextDisplay;
    public Text? reqText;
    public Template? imageTemplate;
    public RectTransform? imageArea;
    public Template? measureTemplate;
    public RectTransform? measureArea;
    public List<GameObject> reqBars = [];

    // The ruler does not change with the requirements: made once, on the first bars.
    private readonly List<GameObject> marks = [];

    public static string HeightText(float height) => height.ToString("0.0#", CultureInfo.InvariantCulture);

    public void ShowRequirements(IReadOnlyList<StackRequirement> stackReqs)
    {
        if (useTextDisplay)
        {
            ShowText(stackReqs);
            return;
        }

        foreach (var bar in reqBars)
        {
            Destroy(bar);
        }

        reqBars.Clear();
        var h = imageArea.IsAlive() ? imageArea!.Height : 0f;
        if (imageTemplate is not null && imageArea.IsAlive())
        {
            // Last first, so that a column laid out from the top ends with the first requirement at the bottom.
            for (var i = stackReqs.Count - 1; i >= 0; i--)
            {
                reqBars.Add(MakeBar(stackReqs[i], h));
            }
        }

        MakeRuler(h);
    }

    private void ShowText(IReadOnlyList<StackRequirement> stackReqs)
    {
        var lines = new StringBuilder();
        for (var i = 0; i < stackReqs.Count; i++)
        {
            lines.AppendFormat(CultureInfo.InvariantCulture, "{0}). {1} {2} \n", i + 1, stackReqs[i].currSizeRequired, stackReqs[i].id);
        }

        if (reqText.IsAlive())
        {
            reqText!.text = lines.ToString();
        }
    }

    private GameObject MakeBar(StackRequirement req, float areaHeight)
    {
        var bar = Instantiate(imageTemplate!, imageArea!.Transform);
        if (bar.GetComponent<RectTransform>() is { } rect)
        {
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, areaHeight * req.currSizeRequired / FullScale);
        }

        if (bar.GetComponent<Image>() is { } image)
        {
            image.color = req.stackColor;
        }

        if (bar.GetComponentInChildren<Text>() is { } label)
        {
            label.text = HeightText(req.currSizeRequired);
        }

        return bar;
    }

    private void MakeRuler(float areaHeight)
    {
        if (marks.Count > 0 || measureTemplate is null || !measureArea.IsAlive())
        {
            return;
        }

        for (var i = 0; i < RulerMarks; i++)
        {
            var mark = Instantiate(measureTemplate, measureArea!.Transform);
            if (mark.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, areaHeight * i / (RulerMarks - 1));
            }

            // A mark with a label reads in the stack's own units.
            if (mark.GetComponentInChildren<Text>() is { } label)
            {
                label.text = (FullScale * i / (RulerMarks - 1)).ToString("0", CultureInfo.InvariantCulture);
            }

            marks.Add(mark);
        }
    }
}
