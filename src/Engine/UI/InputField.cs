/*
 * Keeps one line of text that the user can edit while the control is focused. A click or
 * ActivateInputField starts an edit and takes the selection, and Update then turns each frame's
 * typed characters into one new string. Typed text and text set from code both go through SetText,
 * which filters, stores and shows it. Return, Escape, loss of selection, disabling and
 * DeactivateInputField all lead to EndEdit, which raises onEndEdit once per edit.
 */
using System.Text;
using Zorblax.Engine.Core;

namespace Zorblax.Engine.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>
/// A one-line text box. A tap focuses it; while focused it takes the typed text, Backspace
/// deletes, Return ends editing and Escape ends it with the text put back as it was. Pressing
/// anywhere else ends editing too.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string textValue = "";
    private string originalText = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>
    /// Applied when text is typed or set. Changing this or characterLimit leaves the present text
    /// alone until the next SetText, which filters the whole string again.
    /// </summary>
    public ContentType contentType = ContentType.Standard;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>For the renderer: whether to draw the caret now (it blinks twice a second).</summary>
    public bool caretVisible => isFocused && Time.unscaledTime % 1f < 0.5f;

    public void ActivateInputField()
    {
        // A field already in edit is left alone, so originalText keeps the text from the start of
        // the edit and not a half-typed one.
        if (isFocused || !isActiveAndEnabled || !IsInteractable() || readOnly) return;
        isFocused = true;
        originalText = textValue;
        EventSystem.current?.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField() => EndEdit(false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit(false);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // Must come before the base call, which clears hasSelection; EndEdit would then see no
        // selection and leave this object selected in the event system.
        EndEdit(false);
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        string typed = Input.inputString;
        bool typedBackspace = false, typedReturn = false;
        // Stays null until a typed character or Backspace needs it. The whole frame's edits
        // collect here and raise onValueChanged at most once: "x" with typed "ab\b" becomes "xa".
        StringBuilder? sb = null;
        foreach (char ch in typed)
        {
            if (ch == '\b')
            {
                typedBackspace = true;
                if (sb is null) sb = new StringBuilder(textValue);
                if (sb.Length > 0) sb.Length--;
            }
            else if (ch is '\n' or '\r')
            {
                typedReturn = true;
                break;
            }
            else if (!char.IsControl(ch))
            {
                sb ??= new StringBuilder(textValue);
                if (Accepts(sb, ch)) sb.Append(ch);
            }
        }
        // The window may report Backspace as a key, as a typed '\b', or both; count it once.
        if (!typedBackspace && Input.GetKeyDown(KeyCode.Backspace) && (sb?.Length ?? textValue.Length) > 0)
        {
            sb ??= new StringBuilder(textValue);
            sb.Length--;
        }
        if (sb is not null) SetText(sb.ToString(), true);
        // The new text is already stored, so onEndEdit also gets the characters typed in the same
        // frame as Return.
        if (typedReturn || Input.GetKeyDown(KeyCode.Return)) EndEdit(false);
        else if (Input.GetKeyDown(KeyCode.Escape)) EndEdit(true);
    }

    private void EndEdit(bool cancel)
    {
        if (!isFocused) return;
        // Cleared before the events and the selection call: if one of them leads back here, say
        // through OnDeselect, the check above returns and onEndEdit isn't raised twice.
        isFocused = false;
        if (cancel) SetText(originalText, true);
        if (hasSelection) EventSystem.current?.SetSelectedGameObject(null);
        onEndEdit.Invoke(textValue);
    }

    private void SetText(string? value, bool notify)
    {
        string clean = Sanitize(value ?? "");
        // Compared after filtering, so input whose characters are all refused raises no event.
        if (clean == textValue)
        {
            Refresh();
            return;
        }
        textValue = clean;
        Refresh();
        if (notify) onValueChanged.Invoke(textValue);
    }

    /// <summary>Keeps only what the content type allows, within the limit.</summary>
    private string Sanitize(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char ch in value)
        {
            if (!char.IsControl(ch) && Accepts(sb, ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Judges a character by the text kept before it, not by its place in the input. With
    /// DecimalNumber, "1-2.3.4" becomes "12.34": the minus isn't first, and the second point finds
    /// one already there.
    /// </summary>
    private bool Accepts(StringBuilder current, char ch)
    {
        if (characterLimit > 0 && current.Length >= characterLimit) return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0)
                                         || (ch == '.' && !Contains(current, '.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
    }

    private static bool Contains(StringBuilder sb, char ch)
    {
        for (int i = 0; i < sb.Length; i++)
        {
            if (sb[i] == ch) return true;
        }
        return false;
    }

    private void Refresh()
    {
        if (textComponent is not null && textComponent) textComponent.text = textValue;
        if (placeholder is not null && placeholder) placeholder.enabled = textValue.Length == 0;
    }
}
