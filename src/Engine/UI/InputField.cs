/*
 * Holds an editable string, mirrors it into a Label and edits it at a caret from keyboard input.
 * Selection drives the focus: OnSelect starts editing, OnDeselect ends it and raises OnEndEdit,
 * and Update handles keys in between. Typed and pasted text runs through Insert and then Edit,
 * while assignments to Text run through SetText; both paths filter by content type, store the
 * string, call Refresh and then notify. The caret is a UTF-16 index into _text, while a password
 * mask has one character per text element, so taps and caret drawing convert between the two.
 */
using System.Numerics;
using System.Text;

namespace Storyloom.Engine.UI;

/// <summary>
/// Chooses what Filter lets through. Password filters like Standard and differs in display, copying
/// and caret mapping.
/// </summary>
public enum InputContentType { Standard, Password, IntegerNumber, DecimalNumber }

/// <summary>
/// Editable text: focus by a tap, Unicode typing, caret movement, backspace and delete, paste and copy,
/// a placeholder while empty, password masking, a character limit; <see cref="OnValueChanged"/> on every edit
/// and <see cref="OnEndEdit"/> when editing ends (Enter on a single line, or focus lost).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler
{
    private string _text = "";
    /// <summary>
    /// UTF-16 index into _text, from 0 to its length, not a count of visible characters. String
    /// Insert and Remove throw outside that range, so code that replaces _text clamps it again.
    /// </summary>
    [DontCopy] private int _caret;
    [DontCopy] private bool _focused;
    /// <summary>
    /// Restarted by an edit or a left or right move, so the caret shows at once instead of sitting
    /// in the hidden half of its blink.
    /// </summary>
    [DontCopy] private float _blinkStart;

    /// <summary>Shows the text (or its mask).</summary>
    public Label? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>
    /// A plain setter: a change neither refilters the current text nor updates the label until the
    /// text is next set or edited.
    /// </summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>
    /// Counted in text elements, so an emoji stored as a surrogate pair uses one. Zero or less
    /// means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public bool MultiLine { get; set; }
    public char MaskCharacter { get; set; } = '•';
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.17f, 0.11f, 0.24f, 1f);
    public float CaretWidth { get; set; } = 4f;

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public string Text
    {
        get => _text;
        // Null becomes empty. OnValueChanged fires only if the filtered and shortened text differs
        // from the old one.
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public bool IsFocused => _focused;
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    private void SetText(string value, bool notify)
    {
        value = Filter(value);
        if (CharacterLimit > 0) value = Truncate(value, CharacterLimit);
        bool changed = value != _text;
        _text = value;
        // A shorter text can leave the caret past its end: going from "hello" with the caret at 5
        // to "hi" moves it to 2.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        // Raised last, so a handler that reads Text or the caret sees the new state.
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Cuts to a number of characters without splitting a surrogate pair.</summary>
    private static string Truncate(string s, int limit)
    {
        var si = new System.Globalization.StringInfo(s);
        return si.LengthInTextElements <= limit ? s : si.SubstringByTextElements(0, limit);
    }

    private static int TextElements(string s) => new System.Globalization.StringInfo(s).LengthInTextElements;

    private string Filter(string s)
    {
        if (!MultiLine) s = s.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        if (ContentType == InputContentType.IntegerNumber)
        {
            var sb = new StringBuilder();
            // A minus survives only as the first kept character: "a-1-2" gives "-12". A lone "-"
            // passes too, so Text may not parse as a number.
            foreach (var ch in s) if (char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0)) sb.Append(ch);
            return sb.ToString();
        }
        if (ContentType == InputContentType.DecimalNumber)
        {
            var sb = new StringBuilder();
            bool dot = false;
            // A comma counts as the decimal point and a second separator is dropped: "1,5.2" gives
            // "1.52".
            foreach (var ch in s)
            {
                if (char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0)) sb.Append(ch);
                else if ((ch == '.' || ch == ',') && !dot) { sb.Append('.'); dot = true; }
            }
            return sb.ToString();
        }
        return s;
    }

    /// <summary>What the text component shows.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(MaskCharacter, TextElements(_text)) : _text;

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            // Tags typed by the user must show as plain characters instead of being read as
            // markup.
            TextComponent.RichText = false;
            TextComponent.Text = DisplayText;
        }
        // Switches the placeholder's whole scene object, so it needs an object apart from the
        // field's own.
        if (Placeholder is not null) Placeholder.SceneObject.SetActive(_text.Length == 0);
    }

    /// <summary>
    /// Brings the label and placeholder in line with a text that was set before they were assigned.
    /// </summary>
    protected override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Selecting comes before the caret is placed, because OnSelect moves the caret to the end
        // and would override the tapped position.
        if (!_focused) EventSystem.SetSelected(SceneObject);
        // Place the caret where tapped.
        if (TextComponent is not null && TextComponent.RectTransform.ScreenToLocal(e.Position, out var local))
        {
            // Subtracting the rectangle's origin turns the local point into layout coordinates;
            // DrawCaret adds it back.
            var r = TextComponent.RectTransform.Rect;
            int display = TextComponent.Layout.SourceIndexAt(local.X - r.X, local.Y - r.Y);
            _caret = DisplayToSource(Math.Min(display, DisplayText.Length));
        }
        _blinkStart = GameTime.UnscaledTime;
    }

    private int DisplayToSource(int displayIndex)
    {
        if (ContentType != InputContentType.Password) return Math.Clamp(displayIndex, 0, _text.Length);
        // One mask character per text element.
        var e = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        // In "a😀b" the elements start at 0, 1 and 3, so mask index 2 gives 3, and an index past
        // the last mask character gives the text's length, 4.
        return displayIndex >= e.Length ? _text.Length : e[displayIndex];
    }

    private int SourceToDisplay(int sourceIndex)
    {
        if (ContentType != InputContentType.Password) return sourceIndex;
        var e = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        // Counts the elements that start before the caret: in "a😀b" source index 3 gives 2, the
        // inverse of DisplayToSource.
        int n = 0;
        while (n < e.Length && e[n] < sourceIndex) n++;
        return n;
    }

    public void OnSelect()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        _blinkStart = GameTime.UnscaledTime;
    }

    public void OnDeselect()
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that causes another deselect cannot raise
        // OnEndEdit twice.
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Focuses the field from code.</summary>
    public void ActivateInputField() => EventSystem.SetSelected(SceneObject);

    /// <summary>
    /// The check avoids clearing a selection that has already moved to another object.
    /// </summary>
    public void DeactivateInputField() { if (EventSystem.Selected == SceneObject) EventSystem.SetSelected(null); }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        // A read-only field can still take focus and show its caret, but the keys below do
        // nothing, copy and Escape included.
        if (!_focused || ReadOnly) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        // Holding Ctrl blocks typed text, so the letter of a shortcut is not inserted. Copy takes
        // the whole text and does nothing for a password.
        if (ctrl && Input.GetKeyDown(Key.V)) Insert(AppServices.Clipboard);
        else if (ctrl && Input.GetKeyDown(Key.C) && ContentType != InputContentType.Password) AppServices.Clipboard = _text;
        else if (Input.InputString.Length > 0 && !ctrl) Insert(Input.InputString);

        if (Input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            // Removes a whole text element: in "a😀" with the caret at 3, start is 1 and both
            // halves of the pair go.
            int start = PreviousElement(_caret);
            Edit(_text.Remove(start, _caret - start), start);
        }
        if (Input.GetKeyDown(Key.Delete) && _caret < _text.Length)
            Edit(_text.Remove(_caret, NextElement(_caret) - _caret), _caret);
        if (Input.GetKeyDown(Key.Left)) { _caret = PreviousElement(_caret); _blinkStart = GameTime.UnscaledTime; }
        if (Input.GetKeyDown(Key.Right)) { _caret = NextElement(_caret); _blinkStart = GameTime.UnscaledTime; }
        if (Input.GetKeyDown(Key.Home)) _caret = 0;
        if (Input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (Input.GetKeyDown(Key.Enter))
        {
            if (MultiLine) Insert("\n");
            else DeactivateInputField();
        }
        // Escape keeps the edits made so far and ends editing just as Enter does on a single line.
        if (Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    private int PreviousElement(int i)
    {
        if (i <= 0) return 0;
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        int prev = 0;
        foreach (var s in starts) { if (s >= i) break; prev = s; }
        return prev;
    }

    private int NextElement(int i)
    {
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        // From inside the last element no later start exists, so the result is the text's length.
        foreach (var s in starts) if (s > i) return s;
        return _text.Length;
    }

    private void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        // Control characters other than line feeds never enter the text.
        var sb = new StringBuilder(typed.Length);
        foreach (var ch in typed) if (!char.IsControl(ch) || (ch == '\n' && MultiLine)) sb.Append(ch);
        // Filtering the fragment first turns a typed comma into a point; otherwise Edit would see
        // a difference in a decimal field and reject it.
        var add = Filter(sb.ToString());
        if (add.Length == 0) return;
        if (CharacterLimit > 0)
        {
            // With a limit of 5 and three elements present, a paste of four is cut to its first
            // two.
            int room = CharacterLimit - TextElements(_text);
            if (room <= 0) return;
            add = Truncate(add, room);
        }
        Edit(_text.Insert(_caret, add), _caret + add.Length);
    }

    private void Edit(string newText, int caret)
    {
        string filtered = Filter(newText);
        // A fragment can be valid alone but wrong in its place. A "-" typed after "12" makes
        // "12-", which filters to "12", so the whole edit is dropped and text and caret stay as
        // they were.
        if (ContentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber && filtered != newText) return;
        _text = filtered;
        _caret = Math.Clamp(caret, 0, _text.Length);
        _blinkStart = GameTime.UnscaledTime;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Draws the caret over the text (called by the renderer after the text component).</summary>
    internal void DrawCaret(Painter p)
    {
        if (!_focused || TextComponent is null) return;
        // One blink lasts 1.06 seconds of unscaled time: the caret shows for the first 0.53 and
        // hides for the rest.
        if (((GameTime.UnscaledTime - _blinkStart) % 1.06f) > 0.53f) return;
        var tc = TextComponent;
        var layout = tc.Layout;
        var (x, baseline, _) = layout.CaretAt(SourceToDisplay(_caret));
        var r = tc.RectTransform.Rect;
        p.Matrix = tc.RectTransform.LocalToWorld2D;
        // Centred on x and reaching from the descent below the baseline to the ascent above it, in
        // the label's local space set by the matrix.
        p.Fill(new Rect(r.X + x - CaretWidth / 2, r.Y + baseline - layout.Descent, CaretWidth, layout.Ascent + layout.Descent), CaretColor);
    }
}
