/*
 * Writes a theme and a scene as JSON into a ContentFixture, runs ContentValidator.Validate over
 * the content root and compares the problems found with expected text. The theme carries the
 * margins and the scene carries the widgets, so both files must be in place before the validator
 * runs. Distances are worked out from each RectTransform's anchors, pivot, position and size, in
 * canvas units, and appear rounded in the messages. Moving a widget in the JSON therefore means
 * recalculating the number expected for it.
 */
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Tests.Content;

public sealed class SafeMarginCheckTests
{
    /// <summary>
    /// These two numbers come back in the messages as "keep 48 from the sides and 80 from top and
    /// bottom"; changing one here means changing the expected text too.
    /// </summary>
    private const string Theme = """{ "type": "UiTheme", "safeMargins": { "sides": 48, "topBottom": 80 } }""";

    // One screen with a widget of every kind the check tells apart; the comments give where each lies.
    private const string Screen = """
    {
      "objects": [
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera", "fieldOfView": 60 } ] },
        // At this depth the camera shows 3.25 either side of the centre: at x -4 the sprite lies 0.76 (127 canvas units) past the left edge.
        { "name": "Pebble", "position": [-4, 0, 0], "components": [ { "type": "SpriteRenderer", "sprite": "icons/coin" } ] },
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          // Edge to edge: a backdrop bleeds on purpose.
          { "name": "Backdrop", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Image" } ] },
          { "name": "Inside", "components": [ { "type": "RectTransform", "sizeDelta": [400, 100] }, { "type": "Image" } ] },
          // Its top edge is 10 from the canvas's.
          { "name": "Title", "components": [ { "type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -60], "sizeDelta": [400, 100] }, { "type": "Text", "text": "Title" } ] },
          // A text spanning the width is no backdrop.
          { "name": "Banner", "components": [ { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "sizeDelta": [0, 100] }, { "type": "Text", "text": "Banner" } ] },
          // Hidden now, shown later: it is laid out already and 30 past the left edge.
          { "name": "Later", "active": false, "components": [ { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "anchoredPosition": [20, 0], "sizeDelta": [100, 100] }, { "type": "Image" } ] },
          // 30 from the right edge; its label is not reported again.
          { "name": "Button", "components": [
            { "type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "anchoredPosition": [-80, 300], "sizeDelta": [100, 100] },
            { "type": "Image" }, { "type": "Button" } ],
            "children": [ { "name": "Label", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Text", "text": "Go" } ] } ] },
          { "name": "Wheel", "components": [
            { "type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "sizeDelta": [600, 600] },
            { "type": "Image" }, { "type": "SafeMarginOptOut", "reason": "it turns half off the screen" } ],
            "children": [ { "name": "Slice", "components": [ { "type": "RectTransform", "sizeDelta": [300, 100] }, { "type": "Text", "text": "100" } ] } ] },
          { "name": "Careless", "components": [
            { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [100, 100] },
            { "type": "Image" }, { "type": "SafeMarginOptOut" } ] },
          // A list row scrolled out of its mask's view is not on screen; the mask itself lies inside.
          { "name": "List", "components": [ { "type": "RectTransform", "sizeDelta": [400, 400] }, { "type": "RectMask2D" } ], "children": [
            { "name": "Row", "components": [ { "type": "RectTransform", "anchoredPosition": [0, -1000], "sizeDelta": [400, 100] }, { "type": "Image" } ] } ] }
        ] }
      ]
    }
    """;

    /// <summary>
    /// Covers both outcomes in one scene. Button is centred 80 in from the right edge and is 100
    /// wide, so its right side lies 80 - 50 = 30 from the edge, under the 48 required. Later is
    /// centred at 20 with the same width, so it starts at 20 - 50 = -30 and is reported as 30 past.
    /// Wheel hangs half off the left edge, but its opt-out gives a reason, which also covers its
    /// child Slice.
    /// </summary>
    [Fact]
    public void Every_widget_too_near_an_edge_is_reported_once_at_its_path_and_what_bleeds_opts_out_or_is_clipped_is_not()
    {
        using var content = new ContentFixture().WithAssets().Write("tables/ui/Theme.json", Theme).Write("scenes/Screen.json", Screen);

        // Sorting by ordinal value makes the result independent of the order in which the
        // validator visits objects, so the expected list below has to stay in ordinal order as
        // well: the Canvas paths come before Pebble.
        var problems = ContentValidator.Validate(content.Root).Select(p => p.ToString()).Order(StringComparer.Ordinal).ToArray();

        // Ends the five messages that report a distance. Careless goes without it, because an
        // opt-out lacking a reason is reported for that reason instead of for its position.
        const string Keep = " (keep 48 from the sides and 80 from top and bottom)";
        string[] expected =
        [
            "content/scenes/Screen.json: Canvas/Banner: lies outside the safe margins: 0 from the left edge, 0 from the right edge" + Keep,
            "content/scenes/Screen.json: Canvas/Button: lies outside the safe margins: 30 from the right edge" + Keep,
            "content/scenes/Screen.json: Canvas/Careless: SafeMarginOptOut gives no reason: say why this lies outside the safe margins",
            "content/scenes/Screen.json: Canvas/Later: lies outside the safe margins: 30 past the left edge" + Keep,
            "content/scenes/Screen.json: Canvas/Title: lies outside the safe margins: 10 from the top edge" + Keep,
            "content/scenes/Screen.json: Pebble: lies outside the safe margins: 127 past the left edge" + Keep,
        ];
        // Joining both sides compares the complete set at once: a missing, extra or repeated
        // message fails the test, and the failure shows text instead of array indexes.
        Assert.Equal(string.Join("\n", expected), string.Join("\n", problems));
    }

    /// <summary>
    /// Uses the same faulty screen twice, so an empty result can come only from the condition each
    /// half sets up: first a theme without margins, then a scene kept in a samples folder.
    /// </summary>
    [Fact]
    public void A_theme_without_margins_and_a_screen_of_the_samples_are_not_checked()
    {
        // With no safeMargins there is nothing to measure against, and even the opt-out without a
        // reason on Careless passes unreported.
        using var content = new ContentFixture().WithAssets().Write("tables/ui/Theme.json", """{ "type": "UiTheme" }""").Write("scenes/Screen.json", Screen);
        Assert.Empty(ContentValidator.Validate(content.Root));

        // This theme does have margins, but the main content holds no scene. The screen reaches
        // the validator through the second argument, as a samples folder.
        using var main = new ContentFixture().WithAssets().Write("tables/ui/Theme.json", Theme);
        var samples = Path.Combine(main.Base, "content-samples");
        // File.WriteAllText does not create missing folders, so the scenes folder has to exist
        // first.
        Directory.CreateDirectory(Path.Combine(samples, "scenes"));
        File.WriteAllText(Path.Combine(samples, "scenes", "Stress.json"), Screen);
        Assert.Empty(ContentValidator.Validate(main.Root, [samples]));
    }
    /// <summary>
    /// Guards against a layout that fits as authored but breaks when the text grows. The tag starts
    /// 348 from the right edge and extends to the right: 348 - 275 = 73 clears the margin of 48,
    /// while 348 - 319 = 29 does not.
    /// </summary>
    [Fact]
    public void A_widget_its_text_sizes_is_checked_again_with_the_type_scale_a_step_larger()
    {
        // Ten characters of the approximate measure: 275 wide in the body style, 319 a step up; placed 348 in from
        // the right edge, the tag keeps 73 from it as authored and only 29 with the larger text.
        const string TypeTheme = """
        { "type": "UiTheme", "safeMargins": { "sides": 48, "topBottom": 80 },
          "textStyles": { "body": { "size": 50 }, "button": { "size": 58 } } }
        """;
        // The pivot of 0 puts the tag's left side at the anchored position, so extra width pushes
        // it towards the right edge. ContentSizeFitter replaces the authored width of 10 with that
        // of the unwrapped text, and ThemeStyle ties the text to the body size of 50. A step up is
        // the 58 of the button style: 275 * 58 / 50 = 319.
        const string Tagged = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Tag", "components": [
            { "type": "RectTransform", "anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "pivot": [0, 0.5], "anchoredPosition": [-348, 0], "sizeDelta": [10, 100] },
            { "type": "Text", "text": "0123456789", "wrap": false },
            { "type": "ThemeStyle", "textStyle": "body" },
            { "type": "ContentSizeFitter", "horizontalFit": "PreferredSize" } ] } ] } ] }
        """;
        using var content = new ContentFixture().WithAssets().Write("tables/ui/Theme.json", TypeTheme).Write("scenes/Screen.json", Tagged);

        var problems = ContentValidator.Validate(content.Root).Select(p => p.ToString()).ToArray();

        // One message is expected, ending in "with the larger text", which shows that the authored
        // size passed and the enlarged one failed.
        Assert.Equal(
            ["content/scenes/Screen.json: Canvas/Tag: lies outside the safe margins: 29 from the right edge (keep 48 from the sides and 80 from top and bottom) with the larger text"],
            problems);
    }
}
