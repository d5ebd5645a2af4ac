using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Tests.Hosting;

[Collection("Runtime")]
public sealed class InputScriptTests
{
    [Fact]
    public void LinesParseWithQuotesCommentsAndStableTimeOrder()
    {
        var script = InputScript.Parse("""
            # a comment line
            2.5 expect-text EngineShowcase:ClickLabel "Clicked 2"   # trailing comment
            1.0 click EngineShowcase:ClickButton
            1.0 press Escape
            3 type "say \"hi\" # not a comment"

            """);

        Assert.Equal(
            [
                (1.0f, "click", "EngineShowcase:ClickButton"),
                (1.0f, "press", "Escape"),
                (2.5f, "expect-text", "EngineShowcase:ClickLabel|Clicked 2"),
                (3f, "type", "say \"hi\" # not a comment"),
            ],
            script.Events.Select(e => (e.Time, e.Verb, string.Join('|', e.Args))).ToArray());
        Assert.Equal(2, script.Events[2].Line);
    }

    [Theory]
    [InlineData("soon click A", "line 1: expected a time")]
    [InlineData("1.0", "a verb must follow")]
    [InlineData("1.0 poke A", "unknown verb \"poke\"")]
    [InlineData("1.0 click", "click takes 1 argument")]
    [InlineData("1.0 expect-text A", "expect-text takes 2 argument")]
    [InlineData("1.0 drag A B soon", "drag needs a duration")]
    [InlineData("1.0 drag A B NaN", "drag needs a duration")]
    [InlineData("1.0 drag A B Infinity", "drag needs a duration")]
    [InlineData("1.0 drag A B 1e30", "drag needs a duration")] // would queue more frames than the script can ever play
    [InlineData("1.0 type \"open", "unclosed quote")]
    [InlineData("-1 click A", "expected a time")]
    [InlineData("1.0 press Jump", "unknown key \"Jump\"")]
    [InlineData("1.0 press 9999", "unknown key \"9999\"")]
    public void BadLinesFailWithTheirLineNumber(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line, "s.txt"));
        Assert.Contains("s.txt:1", ex.Message);
        Assert.Contains(message.Replace("line 1: ", string.Empty), ex.Message);
    }

    [Fact]
    public void PlayerPressesKeysAndReportsFailedExpectationsWithTheirLine()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Keys", scene =>
        {
            var o = host.Runtime.CreateDormantObject("Watcher", scene, null);
            o.AddComponent<EscapeWatcher>();
        }));
        host.Runtime.Scenes.LoadScene("Keys");
        var script = InputScript.Parse("""
            0.1 press Escape
            0.5 expect-scene Keys
            0.5 expect-scene Other
            0.5 expect-open Other
            0.5 expect-active Keys:Missing
            """);
        var player = host.Runtime.AddSystem(new InputScriptPlayer(script, host.Input));

        host.StepSeconds(1f);

        Assert.Equal(1, host.Runtime.FindObjectOfType<EscapeWatcher>()!.Presses);
        Assert.True(player.Finished);
        Assert.Collection(
            player.FailedExpectations,
            f => Assert.Contains("line 3: 0.5 expect-scene Other: the scene is \"Keys\"", f),
            f => Assert.Contains("line 4", f),
            f => Assert.Contains("no object \"Keys:Missing\"", f));
    }

    [Fact]
    public void A_key_number_outside_the_keyboard_is_ignored_not_a_crash()
    {
        using var host = new HeadlessHost();
        var outside = (Key)9999;
        host.Input.PressKey(outside);
        host.Input.PressKey(Key.Escape);

        host.StepFrames(1);
        Assert.False(host.Runtime.Input.GetKey(outside));
        Assert.False(host.Runtime.Input.GetKeyDown((Key)(-1)));
        host.StepFrames(1);
        Assert.True(host.Runtime.Input.GetKeyDown(Key.Escape));
    }

    private sealed class EscapeWatcher : Component
    {
        public int Presses;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                Presses++;
            }
        }
    }
}
