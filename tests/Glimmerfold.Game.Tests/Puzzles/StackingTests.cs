/*
 * Tests the stack handler (drawing requirements, adding pieces, checking the result), the display
 * of its requirements and the placing of one object on another. Everything runs on a game booted
 * to the menu, because a checked stack scores through the shared ScoreManager, whose score is set
 * back to zero before each test. Handler builds a stack whose list starts with a base plate, and
 * Piece makes blocks of a known height; tests that want a bare stack take the plate out
 * themselves. Most expected numbers are sums of those heights.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Puzzles.Stacking;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Puzzles;

/// <summary>The stack and its requirements, on a booted game (the score manager counts what a stack scores).</summary>
public sealed class StackingTests : IDisposable
{
    private readonly GameTestHost game;

    public StackingTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        // xUnit makes a new instance of the class for each test, so each one boots its own game,
        // and Dispose closes it.
        game = new GameTestHost(seed: 5);
        game.BootToMenu();
        ScoreManager.Instance!.ResetScore();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A further height is asked for only while at least the smallest one, 0.5, still fits. In the
    /// first row a draw from 0.5 to 0.9 out of 0.9 leaves 0.4 at most. In the second, one draw
    /// leaves 0.7 or more of 1.4, so a second fits, but two leave 0.4 at most. In the third, two
    /// draws leave at least 2 of 5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 3, 5f, 1)] // the first height leaves at most 0.4: nothing more is asked
    [InlineData(1.4f, 3, 0.7f, 2)] // two of [0.5, 0.7] leave at most 0.4
    [InlineData(5f, 3, 1.5f, 3)] // room for all three
    public void A_turn_asks_only_for_heights_the_stack_has_room_for(float maxStackSize, int count, float recordMax, int asked)
    {
        var stack = Handler(maxStackSize, count, new StackRequirement { id = "cube", maxSizeRequired = recordMax });
        // Heights are drawn at random, so the count has to hold over many turns and not just for
        // one lucky draw.
        for (var turn = 0; turn < 50; turn++)
        {
            stack.DrawRequirements();
            Assert.Equal(asked, stack.StackRequirements.Count);
            // The upper bound is the smaller of the two limits: in the first row the record allows
            // 5, but the stack only 0.9.
            Assert.All(stack.StackRequirements, r => Assert.InRange(r.currSizeRequired, StackObjectHandler.MinDrawnHeight, MathF.Min(recordMax, maxStackSize)));
        }
    }

    [Fact]
    public void An_empty_stack_has_no_top_takes_its_first_piece_at_its_own_place_and_checks_as_a_miss()
    {
        var stack = Handler(5f, 1, new StackRequirement { id = "cube", maxSizeRequired = 2f });
        // Handler always puts a plate in, so both the reference and the list entry must go before
        // the stack is truly empty.
        stack.cupBase = null;
        stack.stackedObjects.Clear();
        Assert.Null(stack.TopObject);
        Assert.Equal(0f, stack.GetTopObjectSize());

        // The score was reset to 0 in the constructor, so a score still at 0 means that the check
        // counted as a miss.
        stack.CheckStack();
        Assert.Equal(0f, ScoreManager.Instance!.Score);
        Assert.Empty(stack.stackedObjects);

        stack.SetCanAdd(true);
        stack.AddToStack(Piece("cube", 1.5f));
        Assert.Equal(stack.Transform.Position, stack.TopObject!.Transform.Position);
        Assert.Equal(1.5f, stack.GetTopObjectSize());
    }

    [Fact]
    public void Pieces_are_refused_until_adding_is_allowed_and_once_the_stack_is_full_the_top_is_cut_to_fit()
    {
        var stack = Handler(5f, 3, new StackRequirement { id = "cube", maxSizeRequired = 2f });
        // Without the plate the list holds just the pieces, and the first one sits at offset 0.
        stack.stackedObjects.Clear();
        var piece = Piece("cube", 2f);
        stack.AddToStack(piece);
        Assert.Empty(stack.stackedObjects);

        stack.SetCanAdd(true);
        stack.AddToStack(piece);
        stack.AddToStack(Piece("cube", 2.5f));
        // 2 and 2.5 fill 4.5 of the 5 units, so this piece of height 1 is cut to the 0.5 that is
        // left.
        stack.AddToStack(Piece("cube", 1f));
        Assert.Equal(3, stack.stackedObjects.Count);
        Assert.Equal(0.5f, stack.GetTopObjectSize(), 4);
        Assert.Equal(5f, stack.StackSize, 4);

        // Each piece sits on the one below: the cut top is seated again on the 2.5 piece.
        var ys = stack.stackedObjects.Select(o => o.Transform.Position.Y - stack.Transform.Position.Y).ToArray();
        // Positions are centres, so each step up is half of the lower piece plus half of the upper
        // one: 1 + 1.25 = 2.25, then 1.25 + 0.25 = 3.75. Had the top kept the seat of its uncut
        // height, it would be at 4.
        Assert.Equal([0f, 2.25f, 3.75f], ys.Select(y => MathF.Round(y, 3)));

        stack.AddToStack(Piece("cube", 1f));
        Assert.Equal(3, stack.stackedObjects.Count);
    }

    /// <summary>
    /// Piece names, their heights and whether the check is met, against a turn of cube 1.0 then
    /// ball 0.8. Being 0.05 off passes in the first row, while 0.1 off fails in the third.
    /// </summary>
    public static TheoryData<string[], float[], bool> Checks => new()
    {
        { ["cube", "ball"], [1.05f, 0.75f], true },
        { ["cube"], [1.05f], true },                         // fewer pieces than requirements, all matching
        { ["cube", "ball"], [1.1f, 0.8f], false },           // the margin leaves its ends out
        { ["ball", "cube"], [0.8f, 1f], false },             // each piece against its own requirement, in order
        { ["cube", "ball", "ball"], [1f, 0.8f, 0.8f], false }, // more pieces than requirements
        { [], [], false },                                   // the base alone
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_checked_stack_scores_when_its_pieces_match_in_order_and_either_way_goes_back_to_its_base(string[] names, float[] heights, bool met)
    {
        var stack = Handler(5f, 2, new StackRequirement { id = "cube", maxSizeRequired = 0.5f, currSizeRequired = 1f }, new StackRequirement { id = "ball", maxSizeRequired = 0.5f, currSizeRequired = 0.8f });

        // Fixed heights: records of 0.5 or less keep theirs, so the turn is cube 1.0 then ball 0.8 once the order is set.
        stack.stackRequirements = [stack.possibleRequirements.First(r => r.id == "cube"), stack.possibleRequirements.First(r => r.id == "ball")];
        var vibrations = 0;
        game.Runtime.Device.Vibrated += () => vibrations++;
        var cheers = 0;
        var misses = 0;
        stack.onStackMet.AddListener(() => cheers++);
        stack.onStackMissed.AddListener(() => misses++);
        stack.SetCanAdd(true);
        // The id stands in the middle of a longer name, so a piece has to match by containing it,
        // not by being equal to it.
        var pieces = names.Select((n, i) => Piece("a " + n + " piece", heights[i])).ToList();
        foreach (var piece in pieces)
        {
            stack.AddToStack(piece);
        }

        // The first entry is the plate. The rest are noted before the check, which takes them off
        // the list.
        var copies = stack.stackedObjects.Skip(1).ToList();
        stack.CheckStack();
        // The frame lets any destruction put off until its end happen before the pieces are looked
        // at.
        game.Host.StepFrame();

        Assert.Equal(met ? 1f : 0f, ScoreManager.Instance!.Score);
        Assert.Equal(met ? 0 : 1, vibrations);
        Assert.Equal((met ? 1 : 0, met ? 0 : 1), (cheers, misses));
        // Met or missed, only the plate stays, so the next turn starts from the same base.
        Assert.Equal([stack.cupBase!], stack.stackedObjects);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void The_bars_stand_bottom_first_at_a_tenth_of_the_area_per_unit_and_the_ruler_is_made_once()
    {
        var canvas = game.Runtime.CreateObject("Board");
        canvas.AddComponent<Canvas>();
        var area = Rect("Bars", canvas, 1000f);
        var ruler = Rect("Ruler", canvas, 1000f);
        var display = canvas.AddComponent<StackRequirementDisplay>();
        display.imageTemplate = game.Runtime.Content.GetTemplate("stack/ReqBar");
        display.imageArea = area;
        display.measureTemplate = game.Runtime.Content.GetTemplate("stack/RulerMark");
        display.measureArea = ruler;
        var gold = new Color(1f, 0.8f, 0.2f, 1f);
        var reqs = new List<StackRequirement>
        {
            new() { id = "cube", currSizeRequired = 1.25f, stackColor = gold },
            new() { id = "ball", currSizeRequired = 0.5f },
        };

        // Shown twice on purpose: the second call must replace the bars, not add to them, and must
        // leave the ruler marks as they are.
        display.ShowRequirements(reqs);
        display.ShowRequirements(reqs);
        game.Host.StepFrame();

        // Last first: a column laid out from the top ends with the first requirement at its bottom.
        Assert.Equal(2, area.Transform.ChildCount - Destroyed(area));
        var bars = display.reqBars;
        // The area is 1000 high, so one unit is 100: 0.5 gives 50 and 1.25 gives 125.
        Assert.Equal([50f, 125f], bars.Select(b => b.GetComponent<RectTransform>()!.sizeDelta.Y));
        Assert.Equal(gold, bars[1].GetComponent<Image>()!.color);
        Assert.Equal("1.25", bars[1].GetComponentInChildren<Text>()!.text);
        Assert.Equal(StackRequirementDisplay.RulerMarks, ruler.Transform.ChildCount);
        // Eleven marks, 0 to 10, stand 100 apart, which is one unit of height each, so the bars
        // can be read against them.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => i * 100f), ruler.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.anchoredPosition.Y));
    }

    [Fact]
    public void The_text_display_numbers_each_requirement_with_its_height_and_kind()
    {
        var holder = game.Runtime.CreateObject("Board");
        holder.AddComponent<Canvas>();
        var display = holder.AddComponent<StackRequirementDisplay>();
        display.useTextDisplay = true;
        display.reqText = holder.AddComponent<Text>();
        display.ShowRequirements([new StackRequirement { id = "cube", currSizeRequired = 1.5f }, new StackRequirement { id = "ball", currSizeRequired = 0.75f }]);
        // Numbers start at 1, heights drop trailing zeros, and each line ends in a space and a
        // line break, the last one too.
        Assert.Equal("1). 1.5 cube \n2). 0.75 ball \n", display.reqText.text);
    }

    [Fact]
    public void Placing_on_an_object_without_a_mesh_moves_nothing_and_says_so()
    {
        game.Log.Expect("No mesh!");
        var stacker = game.Runtime.CreateObject("Stacker").AddComponent<ObjectStack>();
        var bare = game.Runtime.CreateObject("Bare");
        var piece = Piece("cube", 1f);
        piece.Transform.Position = new Vector3(3f, 4f, 0f);
        // The target has no MeshRenderer to take a height from, so the piece must stay where it
        // was put.
        stacker.StackObject(bare, piece);
        Assert.Equal(new Vector3(3f, 4f, 0f), piece.Transform.Position);
    }

    /// <summary>
    /// Counts children already destroyed but still attached to the area; without taking them off,
    /// the bars of the first call could be counted with those of the second.
    /// </summary>
    private static int Destroyed(RectTransform area) => area.Transform.Children.Count(c => c.GameObject.IsDestroyed);

    /// <summary>
    /// The object stays inactive until its fields are set, so that code run on activation finds
    /// them filled in. The frame stepped at the end lets the stack start before a test uses it.
    /// </summary>
    private StackObjectHandler Handler(float maxStackSize, int count, params StackRequirement[] pool)
    {
        var obj = game.Runtime.CreateObject("Stack");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, -2f, 0f);
        var stack = obj.AddComponent<StackObjectHandler>();
        stack.stacker = obj.AddComponent<ObjectStack>();
        stack.maxStackSize = maxStackSize;
        stack.stackRequirementCount = count;
        stack.possibleRequirements = [.. pool];
        var plate = Piece("Plate", 0.2f);
        plate.Transform.SetParent(obj.Transform, false);
        plate.Transform.LocalPosition = Vector3.Zero;
        stack.cupBase = plate;
        stack.stackedObjects = [plate];
        obj.SetActive(true);
        game.Host.StepFrame();
        return stack;
    }

    /// <summary>
    /// The cube mesh is one unit high, so the Y scale is the height of the piece.
    /// </summary>
    private GameObject Piece(string name, float height)
    {
        var piece = game.Runtime.CreateObject(name);
        piece.Transform.LocalScale = new Vector3(1f, height, 1f);
        piece.AddComponent<MeshRenderer>().mesh = PrimitiveType.Cube;
        return piece;
    }

    private RectTransform Rect(string name, GameObject parent, float height)
    {
        var obj = game.Runtime.CreateObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(120f, height);
        return rect;
    }
}
