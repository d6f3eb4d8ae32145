namespace Tolvenmark.Engine.UI;

using System.Text;
using Tolvenmark.Engine.Input;

public enum ContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric, Pin }
public enum LineType { SingleLine, MultiLineNewline }

/// <summary>
/// A text entry field. It takes the focus when clicked (or by <see cref="ActivateInputField"/>)
/// and, while focused, edits its text each frame from the world input's typed text: printable
/// characters insert at the caret, '\b' deletes before it, Delete after it, the arrow, Home and
/// End keys move it. Enter on a single-line field submits (<see cref="onSubmit"/>, then
/// <see cref="onEndEdit"/>) and gives up the focus; Escape only gives it up. The text never
/// exceeds <see cref="characterLimit"/> (0 = no limit), also when set by code, and a
/// content type other than Standard refuses characters it does not allow. The text component
/// shows the text, as '*' per character for Password and Pin, and the placeholder shows while
/// the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string textValue = "";
    int characterLimitValue;
    int caret;
    bool focused;
    double focusTime;

    public UIEvent<string> onValueChanged { get; private set; } = new();
    public UIEvent<string> onEndEdit { get; private set; } = new();
    public UIEvent<string> onSubmit { get; private set; } = new();

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public LineType lineType { get; set; } = LineType.SingleLine;
    public char asteriskChar { get; set; } = '*';
    public bool readOnly { get; set; }
    public float caretBlinkRate { get; set; } = 0.85f;

    public int characterLimit
    {
        get => characterLimitValue;
        set
        {
            characterLimitValue = Math.Max(0, value);
            SetText(textValue, true);
        }
    }

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => focused;

    /// <summary>Caret index into <see cref="text"/> (0 = before the first character).</summary>
    public int caretPosition
    {
        get => Math.Clamp(caret, 0, textValue.Length);
        set => caret = Math.Clamp(value, 0, textValue.Length);
    }

    /// <summary>Whether the renderer shows the caret now: focused, and in the on half of the blink.</summary>
    public bool caretVisible
    {
        get
        {
            if (!focused) return false;
            if (caretBlinkRate <= 0) return true;
            double period = 1.0 / caretBlinkRate;
            return (world.Time.unscaledTime - focusTime) % period < period / 2;
        }
    }

    bool masked => contentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the text component shows: the text, or one mask character per character.</summary>
    public string displayText => masked ? new string(asteriskChar, textValue.Length) : textValue;

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimitValue > 0 && value.Length > characterLimitValue) value = value[..characterLimitValue];
        if (value == textValue) { Refresh(); return; }
        textValue = value;
        caret = Math.Clamp(caret, 0, textValue.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(textValue);
    }

    void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.supportRichText = false;
            textComponent.text = displayText;
        }
        if (placeholder != null) placeholder.enabled = textValue.Length == 0;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!isSelected) Select();
        if (focused) return;
        focused = true;
        focusTime = world.Time.unscaledTime;
        caret = textValue.Length;
        TextFocus.Of(world).Began(this);
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        TextFocus.Of(world).Ended(this, world.Time.frameCount);
        onEndEdit.Invoke(textValue);
    }

    public override void OnSelect(EventSystem eventSystem)
    {
        base.OnSelect(eventSystem);
        ActivateInputField();
    }

    public override void OnDeselect(EventSystem eventSystem)
    {
        DeactivateInputField();
        base.OnDeselect(eventSystem);
    }

    public override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) ActivateInputField();
    }

    public override void Update()
    {
        if (!focused) return;
        var input = world.GetService<Input>();
        if (input == null) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            EndFocus();
            return;
        }
        if (input.GetKeyDown(KeyCode.LeftArrow)) caretPosition--;
        if (input.GetKeyDown(KeyCode.RightArrow)) caretPosition++;
        if (input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) caretPosition = textValue.Length;
        if (input.GetKeyDown(KeyCode.Delete) && !readOnly && caretPosition < textValue.Length)
            SetText(textValue.Remove(caretPosition, 1), true);

        foreach (char c in input.inputString)
        {
            if (!focused) break;
            if (c == '\b')
            {
                if (readOnly || caretPosition == 0) continue;
                int at = caretPosition - 1;
                caret = at;
                SetText(textValue.Remove(at, 1), true);
            }
            else if (c is '\r' or '\n')
            {
                if (lineType == LineType.SingleLine) { Submit(); break; }
                Insert('\n');
            }
            else if (!char.IsControl(c)) Insert(c);
        }
    }

    void Insert(char c)
    {
        if (readOnly || !Allowed(c)) return;
        if (characterLimitValue > 0 && textValue.Length >= characterLimitValue) return;
        int at = caretPosition;
        caret = at + 1;
        SetText(textValue.Insert(at, c.ToString()), true);
    }

    bool Allowed(char c)
    {
        int at = caretPosition;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !textValue.Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !textValue.Contains('-')) || (c == '.' && !textValue.Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.Pin => char.IsAsciiDigit(c),
            _ => true,
        };
    }

    void Submit()
    {
        onSubmit.Invoke(textValue);
        EndFocus();
    }

    void EndFocus()
    {
        DeactivateInputField();
        var es = EventSystem.Of(world);
        if (es != null && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
    }
}
