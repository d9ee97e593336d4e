/*
 * Keeps an editable string with a caret and an anchor, and ties editing to the event system's
 * selection. Selecting or clicking the field activates it; while it is focused, OnUpdateSelected
 * turns each frame's keys into caret moves and edits. Deselecting, Escape, or Return outside
 * newline mode ends the session with onEndEdit. Assignments and edits alike go through SetText,
 * which applies the limit, clamps both indices and refreshes the label, whereas content checks
 * apply to typed characters alone. The overlay pass draws selection and caret from the text
 * component's layout.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry: typing, caret, selection by keyboard (shift with arrows,
/// Home, End; Ctrl+A), password display, a character limit and content checks, submit on Return.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler, IOverlayDrawer
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8 }
    public enum InputType { Standard = 0, AutoCorrect = 1, Password = 2 }
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    private string _text = "";
    /// <summary>
    /// The text at activation, which Escape puts back.
    /// </summary>
    [NonSerialized] private string _original = "";
    [NonSerialized] private bool _focused;
    /// <summary>
    /// Positions between characters, from 0 to the text's length. The caret is the moving end and
    /// the anchor the fixed one, on either side of it: equal means no selection, while 2 and 5
    /// select characters 2 to 4.
    /// </summary>
    [NonSerialized] private int _caret, _anchor;
    [NonSerialized] private float _blinkStart;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public InputType inputType { get; set; } = InputType.Standard;
    public LineType lineType { get; set; } = LineType.SingleLine;
    public char asteriskChar { get; set; } = '*';
    public bool readOnly { get; set; }
    public Color caretColor { get; set; } = new(0.95f, 0.96f, 0.98f, 1f);
    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.45f);
    public float caretWidth { get; set; } = 2f;
    public float caretBlinkRate { get; set; } = 0.85f;
    public EventList<string> onValueChanged { get; set; } = new();
    public EventList<string> onEndEdit { get; set; } = new();
    public EventList<string> onSubmit { get; set; } = new();
    public bool wasCanceled { get; private set; }

    public bool isFocused => _focused;
    public bool multiLine => lineType != LineType.SingleLine;
    /// <summary>
    /// InputType.Password only masks the display, whereas ContentType.Pin also limits typing to
    /// digits.
    /// </summary>
    private bool password => inputType == InputType.Password || contentType is ContentType.Password or ContentType.Pin;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Equal text raises no event but still refreshes the label, because changing
        // textComponent, contentType or asteriskChar does not do so by itself.
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        // Shorter text could leave either index past its end, and selectedText would then throw,
        // so both are clamped before listeners run.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Setting this drops any selection, unlike selectionFocusPosition, which moves the caret and
    /// leaves the anchor.
    /// </summary>
    public int caretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); } }
    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }
    public string selectedText => _text[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)];

    /// <summary>The text as shown: asterisks in password mode.</summary>
    public string displayText => password ? new string(asteriskChar, _text.Length) : _text;

    public void ActivateInputField()
    {
        if (_focused || !IsInteractable()) return;
        // Set before the object is selected below: if that leads back here through OnSelect, the
        // guard above returns and the session is not started twice.
        _focused = true;
        _original = _text;
        wasCanceled = false;
        _caret = _anchor = _text.Length;
        _blinkStart = Time.unscaledTime;
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a listener that calls this method again does not raise
        // onEndEdit a second time.
        _focused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    public void MoveTextEnd(bool shift) => MoveTo(_text.Length, shift);
    public void MoveTextStart(bool shift) => MoveTo(0, shift);

    /// <summary>
    /// Takes positions out of range, so callers can pass _caret - 1 at the start of the text.
    /// Restarting the blink makes the caret visible right after a move.
    /// </summary>
    private void MoveTo(int pos, bool shift)
    {
        _caret = Math.Clamp(pos, 0, _text.Length);
        if (!shift) _anchor = _caret;
        _blinkStart = Time.unscaledTime;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        var canvas = rectTransform.rootCanvas;
        // Must follow activation, which puts the caret at the end. Only the horizontal position of
        // the click chooses the index.
        if (textComponent is not null && canvas is not null && canvas.ScreenToCanvas(eventData.position, out var p, out _)) MoveTo(IndexAt(p.x), false);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    /// <summary>Edits from this frame's keys and typed characters while focused.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Set before the text is restored, so listeners of both onValueChanged and onEndEdit
            // can tell a cancel from a normal end; it stays true until the next activation.
            wasCanceled = true;
            SetText(_original, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                onSubmit.Invoke(_text);
                DeactivateInputField();
                eventData.Use();
                return;
            }
        }
        if (ctrl && Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; }
        // Without shift, an arrow collapses a selection to its edge instead of stepping: with
        // caret 5 and anchor 2, Left goes to 2 and Right to 5. Moves run before edits, so text
        // typed in the same frame lands at the new position.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveTo(HasSelection && !shift ? Math.Min(_caret, _anchor) : _caret - 1, shift);
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveTo(HasSelection && !shift ? Math.Max(_caret, _anchor) : _caret + 1, shift);
        if (Input.GetKeyDown(KeyCode.Home)) MoveTo(0, shift);
        if (Input.GetKeyDown(KeyCode.End)) MoveTo(_text.Length, shift);
        if (!readOnly)
        {
            // With no selection, a one-character one is made and deleted: caret 3 sets the anchor
            // to 2, character 2 goes, and the caret ends at 2.
            if (Input.GetKeyDown(KeyCode.Backspace)) { if (HasSelection) DeleteSelection(); else if (_caret > 0) { _anchor = _caret - 1; DeleteSelection(); } }
            if (Input.GetKeyDown(KeyCode.Delete)) { if (HasSelection) DeleteSelection(); else if (_caret < _text.Length) { _anchor = _caret + 1; DeleteSelection(); } }
            var typed = Input.inputString;
            if (!ctrl && typed.Length > 0)
            {
                // Collects the accepted characters so that each check sees those before it: typing
                // "1.2.3" into an empty DecimalNumber field inserts "1.23", and raises one change
                // event rather than four.
                var sb = new System.Text.StringBuilder();
                foreach (char c in typed)
                    if (c >= ' ' && Accepts(c, sb)) sb.Append(c);
                if (sb.Length > 0) Insert(sb.ToString());
            }
        }
        eventData.Use();
    }

    private bool HasSelection => _caret != _anchor;

    // Checks a character against the text as it will be with the characters already accepted this frame.
    private bool Accepts(char c, System.Text.StringBuilder pending) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret + pending.Length == 0 && !_text.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.') && !pending.ToString().Contains('.'))
            || (c == '-' && _caret + pending.Length == 0 && !_text.Contains('-')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        ContentType.Pin => char.IsAsciiDigit(c),
        ContentType.EmailAddress => c > ' ' && c < 127,
        _ => true,
    };

    private void DeleteSelection()
    {
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        // Collapsed before SetText, so change listeners already see the caret where the removed
        // text began.
        _caret = _anchor = a;
        SetText(_text.Remove(a, b - a), true);
    }

    private void Insert(string s)
    {
        // Deleting first frees room under the limit: with limit 5 and two of five characters
        // selected, two new ones fit. Replacing a selection this way raises onValueChanged twice.
        if (HasSelection) DeleteSelection();
        if (characterLimit > 0) s = s[..Math.Min(s.Length, Math.Max(0, characterLimit - _text.Length))];
        if (s.Length == 0) return;
        int at = _caret;
        // May briefly point past the old text; it has to be set before SetText, which clamps to
        // the new length and then notifies listeners.
        _caret = _anchor = at + s.Length;
        SetText(_text.Insert(at, s), true);
        _blinkStart = Time.unscaledTime;
    }

    private void UpdateLabel()
    {
        if (textComponent is not null && textComponent) textComponent.text = displayText;
        if (placeholder is not null && placeholder) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Start() => UpdateLabel();

    /// <summary>
    /// Gives the canvas x of a character boundary by measuring the shown text before it, so in
    /// password mode the asterisks are what counts. Callers must make sure textComponent is set.
    /// </summary>
    private float CaretX(int index, out TextLine line, out float scale)
    {
        var tc = textComponent!;
        var layout = tc.GetLayout();
        var r = tc.rectTransform.canvasRect;
        // Converts the text's local units to canvas units; the lower bound avoids dividing by a
        // zero width.
        scale = r.width / Math.Max(1E-5f, tc.rectTransform.rect.width);
        var shown = displayText;
        line = layout.Lines.Count > 0 ? layout.Lines[0] : new TextLine("", AlignedX(tc), 0, 0);
        if (layout.Lines.Count == 0)
        {
            float lh = tc.usedFont.LineHeight(tc.fontSize);
            // An empty layout has no line to read, so the line's top is worked out from the
            // alignment, measured up from the bottom edge. In a box 40 high with line height 24,
            // middle alignment gives 32, leaving 8 above and below.
            float top = (int)tc.alignment / 3 switch { 0 => tc.rectTransform.rect.height, 1 => (tc.rectTransform.rect.height + lh) * 0.5f, _ => lh };
            line = new TextLine("", AlignedX(tc), top - tc.usedFont.metrics.Ascent * tc.fontSize, 0);
        }
        return r.x + (line.X + tc.usedFont.MeasureWidth(shown.AsSpan(0, Math.Min(index, shown.Length)), layout.FontSize)) * scale;
    }

    private static float AlignedX(Text tc) => ((int)tc.alignment % 3) switch
    {
        0 => 0,
        1 => tc.rectTransform.rect.width * 0.5f,
        _ => tc.rectTransform.rect.width,
    };

    private int IndexAt(float canvasX)
    {
        if (textComponent is null) return _text.Length;
        var shown = displayText;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= shown.Length; i++)
        {
            float d = MathF.Abs(CaretX(i, out _, out _) - canvasX);
            // The strict comparison keeps the lower index on a tie. With boundaries at 10, 18 and
            // 28, a click at 22 picks index 1, at distance 4.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// UISystem calls this after drawing the element's children, so a child text component lies
    /// beneath both quads; the selection is added first to keep the caret on top.
    /// </summary>
    void IOverlayDrawer.PopulateOverlay(UIDrawList list, Rect canvasRect)
    {
        if (!_focused || textComponent is null || !textComponent) return;
        var tc = textComponent;
        var r = tc.rectTransform.canvasRect;
        float x = CaretX(_caret, out var line, out float s);
        float size = tc.GetLayout().FontSize * s;
        float baseline = r.y + line.Baseline * s;
        float y0 = baseline - tc.usedFont.metrics.Descent * size, h = tc.usedFont.LineHeight(size);
        if (HasSelection)
        {
            float x2 = CaretX(_anchor, out _, out _);
            list.AddQuad(new Rect(MathF.Min(x, x2), y0, MathF.Abs(x2 - x), h), UIStyle.WhiteUv, selectionColor, UIStyle.atlas);
        }
        // The caret shows for the first half of each period: at 0.85 it is on for 0.425 seconds,
        // then off as long.
        bool on = ((Time.unscaledTime - _blinkStart) % Math.Max(0.05f, caretBlinkRate)) < caretBlinkRate * 0.5f;
        if (on) list.AddQuad(new Rect(x - caretWidth * 0.5f, y0, caretWidth, h), UIStyle.WhiteUv, caretColor, UIStyle.atlas);
    }
}
