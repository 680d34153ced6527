using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// A one-line name typed with the keyboard: A to Z (Shift for capitals), 0 to 9, Space and Minus
/// add a character, Backspace takes the last one back (and repeats while held), Enter confirms and
/// Esc cancels. A name put in by <see cref="Begin"/> is a suggestion: the first key typed replaces
/// it, so Enter alone keeps it. The field takes the keys while it is <see cref="Active"/> and no
/// other control holds the keyboard focus (or it holds it itself), so the arrows still move
/// between the buttons around it.
/// </summary>
public sealed class NameField : Component
{
    /// <summary>Shows the name and a blinking caret.</summary>
    public Text? text;
    /// <summary>The field's own button: clicking it, or moving onto it with the arrows, gives it the keys.</summary>
    public Button? button;
    public int maxLength = MixStore.MaxNameLength;
    public Color color = Color.Black;
    /// <summary>Colour of a suggested name that the next key replaces.</summary>
    public Color suggestionColor = Color.Black.WithAlpha(0.5f);

    /// <summary>Enter: the name as typed (spaces at the ends removed).</summary>
    public readonly UiEvent<string> OnSubmit = new();
    /// <summary>Esc.</summary>
    public readonly UiEvent OnCancel = new();

    /// <summary>Taking keys at all (the card is up).</summary>
    public bool Active { get; set; }
    public string Value { get; private set; } = "";
    /// <summary>The name was suggested, not typed: the next key typed replaces it.</summary>
    public bool Suggested { get; private set; }

    const float RepeatDelay = 0.45f, RepeatInterval = 0.07f;
    const float BlinkPeriod = 1.1f, BlinkOn = 0.6f;
    float repeat;
    float blinkFrom;
    string withCaret = "|";
    bool caretShown;
    // The key that opened the field is still down in that frame: it is not typed.
    int begunFrame = -1;

    /// <summary>True while typed keys go to this field.</summary>
    public bool HasFocus => Active && SceneObject.ActiveInHierarchy
        && (Engine.Ui.CurrentSelected is null || Engine.Ui.CurrentSelected == SceneObject);

    /// <summary>Starts over with <paramref name="suggestion"/>, which the first key typed replaces.</summary>
    public void Begin(string suggestion)
    {
        SetValue(suggestion.Length > maxLength ? suggestion[..maxLength] : suggestion);
        Suggested = Value.Length > 0;
        begunFrame = Time.FrameCount;
        Refresh();
    }

    /// <summary>Bound to the field's button: the keys come here.</summary>
    public void Focus()
    {
        if (Engine.Ui.EventSystem is { } es && es.CurrentSelected != SceneObject && es.CurrentSelected is not null) es.SetSelected(null);
    }

    /// <summary>Adds one character (a suggestion is replaced); past the length cap nothing happens.</summary>
    public void Type(char c)
    {
        if (char.IsControl(c)) return;
        var start = Suggested ? "" : Value;
        Suggested = false;
        if (start.Length >= maxLength)
        {
            if (start.Length != Value.Length) SetValue(start);
            Refresh();
            return;
        }
        SetValue(start + c);
        Refresh();
    }

    /// <summary>Takes the last character back; a suggestion goes as a whole.</summary>
    public void Erase()
    {
        if (Suggested) { Suggested = false; SetValue(""); }
        else if (Value.Length > 0) SetValue(Value[..^1]);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (!HasFocus)
        {
            if (caretShown) ShowCaret(false);
            return;
        }
        if (Time.FrameCount == begunFrame) return;
        if (Input.GetKeyDown(Key.Escape)) { OnCancel.Invoke(); return; }
        if (Input.GetKeyDown(Key.Enter)) { OnSubmit.Invoke(Value.Trim()); return; }

        if (Input.GetKeyDown(Key.Backspace)) { Erase(); repeat = RepeatDelay; }
        else if (Input.GetKey(Key.Backspace) && (repeat -= Time.UnscaledDeltaTime) <= 0f) { Erase(); repeat += RepeatInterval; }

        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (Input.GetKeyDown(k)) Type((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++)
            if (Input.GetKeyDown(k)) Type((char)('0' + (k - Key.D0)));
        if (Input.GetKeyDown(Key.Space)) Type(' ');
        if (Input.GetKeyDown(Key.Minus)) Type('-');

        // The caret shows at once after a key and then blinks.
        var on = (Time.UnscaledTime - blinkFrom) % BlinkPeriod < BlinkOn;
        if (on != caretShown) ShowCaret(on);
    }

    void SetValue(string v)
    {
        Value = v;
        withCaret = v + "|";
        blinkFrom = Time.UnscaledTime;
    }

    void Refresh()
    {
        if (text is null) return;
        text.Color = Suggested ? suggestionColor : color;
        ShowCaret(true);
    }

    void ShowCaret(bool on)
    {
        caretShown = on;
        if (text is not null) text.Value = on && HasFocus ? withCaret : Value;
    }
}
