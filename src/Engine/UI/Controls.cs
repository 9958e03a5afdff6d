using System.Globalization;
using System.Text;

namespace CityDrift.Engine;

/// <summary>A control the player operates. Not interactable, it takes no presses and draws its target dimmed.</summary>
public abstract class Selectable : UIComponent, IReportable
{
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic the control tints (pressed darker, disabled faded).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NotCopied] internal int pressCount;

    internal Color CurrentTint => !Interactable ? DisabledTint : pressCount > 0 ? PressedTint : NormalTint;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    internal virtual void OnSelected() { }
    internal virtual void OnDeselected() { }

    public virtual void AddReportFields(IDictionary<string, object?> fields) => fields["interactable"] = Interactable;

    private protected override void OnLive()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    private protected override void OnStopped()
    {
        pressCount = 0;
        if (EventSystem.Selected == this) EventSystem.Select(null);
    }
}

/// <summary>A push button: a click (press and release over it) runs its listeners once.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent OnClick = new();

    public void OnPointerDown(PointerEventData e) { if (IsInteractable) pressCount++; }
    public void OnPointerUp(PointerEventData e) => pressCount = Math.Max(0, pressCount - 1);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// A value in a range, set by dragging along the slider. The value is always clamped to the range (and
/// rounded with whole numbers). Setting <see cref="Value"/> from code fires <see cref="OnValueChanged"/>
/// whenever the clamped value differs from the old one, exactly as a drag does; use
/// <see cref="SetValueWithoutNotify"/> to change it silently.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    float min, max = 1f, value;

    public UIEvent<float> OnValueChanged = new();
    /// <summary>The filled part; its right anchor follows the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>The knob; its anchors follow the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public bool WholeNumbers { get; set; }

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => max == min ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null && FillRect.IsAlive) { FillRect.AnchorMin = new(0, FillRect.AnchorMin.Y); FillRect.AnchorMax = new(n, FillRect.AnchorMax.Y); }
        if (HandleRect != null && HandleRect.IsAlive) { HandleRect.AnchorMin = new(n, HandleRect.AnchorMin.Y); HandleRect.AnchorMax = new(n, HandleRect.AnchorMax.Y); }
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e);
    public void OnDrag(PointerEventData e) => FromPointer(e);

    void FromPointer(PointerEventData e)
    {
        if (!IsInteractable) return;
        var r = Rect.WorldRect;
        if (r.Width <= 0) return;
        NormalizedValue = (e.Position.X - r.X) / r.Width;
    }

    public override void AddReportFields(IDictionary<string, object?> fields)
    {
        base.AddReportFields(fields);
        fields["slider"] = value;
    }
}

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Digits }

/// <summary>
/// A text field: click to edit, type, and Return (or a press elsewhere) ends the edit, which delivers the
/// text to <see cref="OnEndEdit"/>. Characters beyond the limit or outside the content type are dropped.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string value = "";

    public UIEvent<string> OnValueChanged = new();
    public UIEvent<string> OnEndEdit = new();
    /// <summary>The label that shows the typed text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    [NotCopied] bool focused;
    public bool IsFocused => focused;

    /// <summary>The text; set from code it is filtered and fires <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => value;
        set => SetText(value ?? "", true);
    }

    void SetText(string v, bool notify)
    {
        var sb = new StringBuilder();
        foreach (var ch in Characters(v)) if (Accepts(sb, ch)) sb.Append(ch);
        var nv = sb.ToString();
        bool changed = nv != value;
        value = nv;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(nv);
    }

    // The limit counts characters as the player sees them (text elements): an emoji's surrogate pair or a letter with
    // its accent is one character, kept or dropped whole.
    static IEnumerable<string> Characters(string v)
    {
        var e = StringInfo.GetTextElementEnumerator(v);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    bool Accepts(StringBuilder sb, string ch)
    {
        if (CharacterLimit > 0 && new StringInfo(sb.ToString() + ch).LengthInTextElements > CharacterLimit) return false;
        if (ch.Any(char.IsControl)) return false;
        if (ch.Length != 1) return ContentType == InputContentType.Standard;
        char c = ch[0];
        return ContentType switch
        {
            InputContentType.Digits => c is >= '0' and <= '9',
            InputContentType.IntegerNumber => c is >= '0' and <= '9' || (c == '-' && sb.Length == 0),
            InputContentType.DecimalNumber => c is >= '0' and <= '9' || (c == '-' && sb.Length == 0) || (c == '.' && !sb.ToString().Contains('.')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }

    // Backspace takes the whole last character, never half of a pair.
    static int LastCharacterLength(string v)
    {
        var starts = StringInfo.ParseCombiningCharacters(v);
        return v.Length - starts[^1];
    }

    void Refresh()
    {
        if (TextComponent != null && TextComponent.IsAlive) TextComponent.Value = value;
        if (Placeholder != null && Placeholder.IsAlive) Placeholder.Enabled = value.Length == 0;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable) return;
        EventSystem.Select(this);
        focused = true;
    }

    public void DeactivateInputField()
    {
        if (EventSystem.Selected == this) EventSystem.Select(null);
        else EndEdit();
    }

    internal override void OnSelected() => focused = true;
    internal override void OnDeselected() => EndEdit();

    void EndEdit()
    {
        if (!focused) return;
        focused = false;
        OnEndEdit.Invoke(value);
    }

    /// <summary>Takes this frame's typing while focused.</summary>
    internal void ProcessTyping()
    {
        if (!focused) return;
        if (!IsInteractable) { DeactivateInputField(); return; }
        var sb = new StringBuilder(value);
        bool end = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        foreach (var ch in Characters(Input.InputString))
        {
            if (ch == "\b") { if (sb.Length > 0) sb.Length -= LastCharacterLength(sb.ToString()); }
            else if (ch.Contains('\n') || ch.Contains('\r')) { end = true; break; }
            else if (Accepts(sb, ch)) sb.Append(ch);
        }
        if (sb.ToString() != value) SetText(sb.ToString(), true);
        if (end) DeactivateInputField();
    }

    private protected override void OnLive()
    {
        base.OnLive();
        Refresh();
    }
}
