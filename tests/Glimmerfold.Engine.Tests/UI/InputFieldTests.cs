/*
 * Drives an InputField through scripted headless input and checks what reaches its text, its label
 * and its events. Each test builds its own UiFixture, gets a wired field from MakeField, then
 * focuses it by a click or by ActivateInputField. Typed text and key presses are scripted on
 * ui.Host.Input and take effect as frames are stepped, so a test must step before it asserts.
 */
using System.Numerics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class InputFieldTests
{
    [Fact]
    public void Clicking_focuses_typing_appends_backspace_deletes_and_enter_ends_the_edit()
    {
        using var ui = new UiFixture();
        var (field, label, placeholder) = MakeField(ui);
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        // Text typed without focus has to be dropped, not kept for later: the first recorded
        // change further down is "Zoë", with no trace of this word.
        ui.Host.Input.Type("ignored");
        ui.Host.StepFrames(1);
        Assert.Equal("", field.Text); // not focused yet
        Assert.True(placeholder.Enabled);

        ui.Click(new Vector2(200, 150));
        Assert.True(field.IsFocused);
        ui.Host.Input.Type("Zoë");
        ui.Host.Input.Type("!");
        ui.Host.Input.PressKey(Key.Backspace);
        // Three inputs are waiting (two texts and a key), so several frames are stepped to let
        // them all through.
        ui.Host.StepFrames(4);
        Assert.Equal("Zoë", field.Text);
        // One change is raised per Type call, not per letter: the three letters of "Zoë" give a
        // single entry, then "!" and Backspace give one each.
        Assert.Equal(["Zoë", "Zoë!", "Zoë"], changes);
        Assert.Equal("Zoë", label.text);
        Assert.False(placeholder.Enabled);

        ui.Host.Input.PressKey(Key.Enter);
        ui.Host.StepFrames(2);
        Assert.False(field.IsFocused);
        Assert.Equal(["Zoë"], ended);

        ui.Host.Input.Type("more");
        ui.Host.StepFrames(1);
        Assert.Equal("Zoë", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        using var ui = new UiFixture();
        var (field, _, _) = MakeField(ui);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        ui.Click(new Vector2(200, 150));
        ui.Host.Input.Type("hi");
        ui.Host.StepFrames(1);
        // The field covers x 0..400 and y 100..200, so this point is well outside it.
        ui.Click(new Vector2(900, 1500));
        Assert.False(field.IsFocused);
        Assert.Equal(["hi"], ended);
    }

    /// <summary>
    /// A limit of 0 means no limit. The integer type keeps a minus only at the start, so "-12-3a.4"
    /// loses its second minus, the letter and the dot. The decimal type also keeps the first dot,
    /// so "-1.2.3x" becomes "-1.23". Control characters are dropped even from standard text.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a1-.b", "a1-.b")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3a.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "-1.2.3x", "-1.23")]
    [InlineData(InputContentType.Standard, 0, "tab\tnew\nline\u0001", "tabnewline")]
    [InlineData(InputContentType.Standard, 3, "ab😀", "ab")] // a letter that does not fit whole is not split
    public void Typed_text_is_filtered_and_limited(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        var (field, _, _) = MakeField(ui);
        field.contentType = type;
        field.characterLimit = limit;
        field.ActivateInputField();
        ui.Host.Input.Type(typed);
        ui.Host.StepFrames(1);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair_and_repeats_while_held()
    {
        using var ui = new UiFixture();
        var (field, _, _) = MakeField(ui);
        field.ActivateInputField();
        // The emoji is two chars in a .NET string, so removing only one would leave a broken half
        // behind the ten letters.
        ui.Host.Input.Type("abcdefghij😀");
        ui.Host.StepFrames(1);
        ui.Host.Input.PressKey(Key.Backspace);
        ui.Host.StepFrames(2);
        Assert.Equal("abcdefghij", field.Text);

        ui.Host.Input.HoldKey(Key.Backspace, true);
        ui.Host.StepFrames(1);
        Assert.Equal("abcdefghi", field.Text);
        ui.Host.StepSeconds(0.45f);
        Assert.Equal("abcdefghi", field.Text); // the repeat waits half a second
        // About 0.65 seconds have now passed since the key went down, beyond the half-second wait,
        // so at least one repeat must have deleted a letter.
        ui.Host.StepSeconds(0.2f);
        Assert.True(field.Text.Length < 9);
        ui.Host.StepSeconds(2f);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Setting_text_in_code_respects_the_limit()
    {
        using var ui = new UiFixture();
        var (field, label, _) = MakeField(ui);
        field.characterLimit = 4;
        field.Text = "abcdefgh";
        Assert.Equal("abcd", field.Text);
        Assert.Equal("abcd", label.text);
        // Null is stored as an empty string, so readers of Text need no null check.
        field.Text = null!;
        Assert.Equal("", field.Text);
    }

    /// <summary>
    /// The field shares its object with the image, whose centre is (200, 150), the point the tests
    /// click. Label and placeholder are children of that image and are assigned before the field is
    /// returned.
    /// </summary>
    private static (InputField Field, Text Label, Text Placeholder) MakeField(UiFixture ui)
    {
        var canvas = ui.AddCanvas();
        var image = ui.AddImage("Field", canvas.Transform, 0, 100, 400, 100);
        var field = image.GameObject.AddComponent<InputField>();
        var label = ui.AddRect("Text", image.Transform, 0, 0, 400, 100).GameObject.AddComponent<Text>();
        var placeholder = ui.AddRect("Placeholder", image.Transform, 0, 0, 400, 100).GameObject.AddComponent<Text>();
        placeholder.text = "Your name";
        field.textComponent = label;
        field.placeholder = placeholder;
        return (field, label, placeholder);
    }
}
