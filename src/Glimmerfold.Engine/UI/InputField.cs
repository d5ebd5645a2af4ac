/*
 * Keeps an editable string and runs its life cycle from focus to end of edit. Selection sets the
 * focus flag, and while it is set Update reads typed characters, Backspace and the ending keys
 * each frame. Text changes go through SetText, which applies the limit, updates the label and
 * raises onValueChanged. Ending an edit normally means giving up the selection in the UI event
 * system; EndEdit then clears the flag and raises onEndEdit.
 */
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it gives it the keyboard focus; typed characters are appended (filtered
/// by <see cref="contentType"/>, cut at <see cref="characterLimit"/>), Backspace deletes (repeating while held),
/// Enter or Escape, or a press elsewhere, ends the edit. <see cref="textComponent"/> shows the text and
/// <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    /// <summary>
    /// Half a blink period, in seconds: the caret shows for the first 0.53 of each 1.06. At
    /// caretTime 1.2 the remainder is 0.14, so it is visible; at 0.6 it is hidden.
    /// </summary>
    private const float CaretBlink = 0.53f;

    /// <summary>Set it through <see cref="Text"/> so the limit and the listeners apply.</summary>
    public string text = string.Empty;

    public Text? textComponent;

    public Text? placeholder;

    /// <summary>0 means no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    public BoundEvent<string> onValueChanged = new();

    public BoundEvent<string> onEndEdit = new();

    /// <summary>
    /// Seconds Backspace has been down since its press; repeats start only once this reaches
    /// RepeatDelay.
    /// </summary>
    private float backspaceHeld;
    /// <summary>
    /// Time not yet spent on repeats; what is left after a deletion carries over, so the rate does
    /// not depend on the frame rate.
    /// </summary>
    private float repeatTimer;
    private float caretTime;

    public bool IsFocused { get; private set; }

    /// <summary>The caret's blink phase, for the renderer.</summary>
    public bool CaretVisible => IsFocused && (caretTime % (2f * CaretBlink)) < CaretBlink;

    public string Text
    {
        get => text ?? string.Empty;
        set => SetText(value, true);
    }

    /// <summary>
    /// Skips only onValueChanged; the limit and the label update still apply.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void OnSelect()
    {
        if (!IsInteractable)
        {
            return;
        }

        IsFocused = true;
        // Restarting the phase makes the caret visible at once on focus.
        caretTime = 0f;
        backspaceHeld = 0f;
    }

    public void OnDeselect() => EndEdit();

    /// <summary>Takes the keyboard focus, as a press on the field would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable)
        {
            UiEventSystem.For(Runtime).SetSelected(GameObject);
        }
    }

    public void DeactivateInputField()
    {
        // While this object holds the selection, the selection must be cleared too, or the event
        // system would still point at a field that is no longer edited. Without the selection
        // there is nothing to clear, so the edit ends directly.
        var system = UiEventSystem.For(Runtime);
        if (ReferenceEquals(system.SelectedObject, GameObject))
        {
            system.SetSelected(null);
        }
        else
        {
            EndEdit();
        }
    }

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        // A field that becomes non-interactable during an edit loses focus here, before any of
        // this frame's input is read.
        if (!IsInteractable)
        {
            DeactivateInputField();
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        caretTime += dt;
        var input = Input;
        // Text is taken before the Enter and Escape check below, so characters typed in the same
        // frame are already in the value onEndEdit receives.
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            Append(typed);
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            Backspace();
            backspaceHeld = 0f;
            repeatTimer = 0f;
        }
        else if (input.GetKey(Key.Backspace))
        {
            backspaceHeld += dt;
            if (backspaceHeld >= RepeatDelay)
            {
                repeatTimer += dt;
                // A long frame can owe several deletions: with 0.12 s on the timer, two characters
                // go and 0.02 s stays for the next frame.
                while (repeatTimer >= RepeatInterval)
                {
                    repeatTimer -= RepeatInterval;
                    Backspace();
                }
            }
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    protected internal override void SyncVisuals(bool groupsAllowInteraction)
    {
        base.SyncVisuals(groupsAllowInteraction);
        var current = Text;
        // Catches writes made straight to the text field, which bypass SetText and its label
        // update.
        if (textComponent is { IsDestroyed: false } tc && !string.Equals(tc.text, current, StringComparison.Ordinal))
        {
            tc.text = current;
        }

        if (placeholder is { IsDestroyed: false } ph && ph.Enabled != (current.Length == 0))
        {
            ph.Enabled = current.Length == 0;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            DeactivateInputField();
        }
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="current"/> under the content type.</summary>
    public static bool Accepts(InputContentType type, string current, char c)
    {
        // Control characters are refused for every content type, so a line break cannot enter by
        // typing.
        if (char.IsControl(c))
        {
            return false;
        }

        // Judges one appended character, not the whole number: "-" or "." alone passes, so a
        // numeric field can hold text that does not parse. The Text setter does not use this
        // filter.
        return type switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            _ => true,
        };
    }

    private void Append(string typed)
    {
        var current = Text;
        var buffer = new System.Text.StringBuilder(current);
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            // Characters outside the basic plane arrive as two UTF-16 units and must be stored or
            // refused together.
            var pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (char.IsSurrogate(c) && !pair)
            {
                continue; // half a letter: drop it rather than store broken text
            }

            var length = pair ? 2 : 1;
            // The limit counts UTF-16 units, so a pair needs two free places. With limit 5 and 4
            // units stored, a pair stops the loop and the rest of the typed text is dropped.
            if (characterLimit > 0 && buffer.Length + length > characterLimit)
            {
                break;
            }

            // Checking against the growing buffer applies the rules within one batch: "1.2.3"
            // typed into an empty decimal field becomes "1.23". Pairs are never ASCII digits, so
            // only Standard takes them.
            if (pair ? contentType == InputContentType.Standard : Accepts(contentType, buffer.ToString(), c))
            {
                buffer.Append(c);
                if (pair)
                {
                    buffer.Append(typed[i + 1]);
                }
            }

            if (pair)
            {
                // Steps over the low half even when the pair was refused; otherwise it would be
                // examined again as a lone surrogate.
                i++;
            }
        }

        // One call for the whole batch, so listeners hear at most one change per frame of typing.
        SetText(buffer.ToString(), true);
    }

    private void Backspace()
    {
        var current = Text;
        if (current.Length == 0)
        {
            return;
        }

        // Removes both halves of a surrogate pair, since deleting one would leave broken text.
        var cut = current.Length >= 2 && char.IsLowSurrogate(current[^1]) && char.IsHighSurrogate(current[^2]) ? 2 : 1;
        SetText(current[..^cut], true);
    }

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the event, so a listener that deactivates the field again hits the guard
        // above and onEndEdit is not raised twice.
        IsFocused = false;
        onEndEdit.Invoke(Text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            var cut = characterLimit;
            // Avoids cutting through a pair: with limit 3, "ab" plus one pair is cut to "ab", one
            // unit under the limit.
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = value[..cut];
        }

        // An unchanged value raises no event, which also stops a listener that writes the same
        // text back from looping.
        if (string.Equals(value, text, StringComparison.Ordinal))
        {
            return;
        }

        // Field and label are updated before listeners run, so they read the new value from
        // either.
        text = value;
        if (textComponent is { IsDestroyed: false } tc)
        {
            tc.text = value;
        }

        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}
