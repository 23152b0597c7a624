/*
 * Keeps a list of strings and the index of the chosen one, and lets the pointer change it.
 * EventSystem delivers a click to OnPointerClick, which calls Show to build a temporary object
 * tree; a row's button then assigns Value and calls Hide, which destroys the tree. Value and
 * SetValueWithoutNotify both go through Set, which keeps the index in range and redraws the
 * caption. The _popup field holds the open tree and decides whether the list counts as expanded.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>
/// A closed caption showing the chosen option; a tap opens a list of the options over everything (on its own
/// top canvas), a tap on an option chooses it, a tap anywhere else closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    [DontCopy] private SceneObject? _popup;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }
    public UIEvent<int> OnValueChanged { get; private set; } = new();
    /// <summary>Height of one option row in canvas units.</summary>
    public float ItemHeight { get; set; } = 110f;
    public float ListFontSize { get; set; } = 46f;
    public int MaxVisibleItems { get; set; } = 6;

    public IReadOnlyList<string> Options => _options;
    /// <summary>
    /// Also false when the popup was destroyed elsewhere and the field still refers to it.
    /// </summary>
    public bool IsExpanded => _popup is { IsAlive: true };

    public void AddOptions(IEnumerable<string> options) { _options.AddRange(options); Refresh(); }
    /// <summary>
    /// Resets the index directly, so OnValueChanged is not raised.
    /// </summary>
    public void ClearOptions() { _options.Clear(); _value = 0; Refresh(); }

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With three options, 9 is stored as 2. The empty case is split off because Math.Clamp
        // throws when its maximum, here -1, is below its minimum.
        v = _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
        bool changed = v != _value;
        _value = v;
        Refresh();
        // Raised last, so listeners already see the new index and caption. The comparison uses the
        // clamped index: assigning 9 while 2 of three options is chosen raises nothing.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue() => Refresh();

    private void Refresh()
    {
        if (CaptionText is not null) CaptionText.Text = _options.Count > 0 ? _options[Math.Clamp(_value, 0, _options.Count - 1)] : "";
    }

    /// <summary>
    /// Assigning CaptionText does not redraw it, so a label set after the options gets its text
    /// here.
    /// </summary>
    protected override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the option list below the caption (above it when there is no room).</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0) return;
        var canvas = Canvas;
        if (canvas is null) return;
        // A canvas of its own over every other one: a full-screen blocker plus the list.
        var root = new SceneObject("Dropdown List");
        _popup = root;
        var rc = root.AddComponent<Canvas>();
        rc.SortingOrder = 30000;
        var scaler = root.AddComponent<CanvasScaler>();
        var srcScaler = canvas.GetComponent<CanvasScaler>();
        if (srcScaler is not null)
        {
            scaler.Mode = srcScaler.Mode; scaler.ReferenceResolution = srcScaler.ReferenceResolution;
            scaler.MatchWidthOrHeight = srcScaler.MatchWidthOrHeight; scaler.ConstantScale = srcScaler.ConstantScale;
        }
        else { scaler.Mode = ScaleMode.ConstantPixelSize; scaler.ConstantScale = canvas.ScaleFactor; }
        rc.Fit();

        var blocker = UIFactory.Object("Blocker", root);
        blocker.Rect().Stretch();
        var bimg = blocker.AddComponent<Image>();
        // Nearly invisible, yet it still catches taps: the image's alpha hit threshold stays at 0,
        // so its whole rectangle counts.
        bimg.Color = new Color(0, 0, 0, 0.001f);
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // Where the caption is, in the popup canvas's units.
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(corners);
        float s = rc.ScaleFactor;
        var min = Vector2.Min(corners[0], corners[2]) / s;
        var max = Vector2.Max(corners[0], corners[2]) / s;
        // At least one row shows even if MaxVisibleItems is 0. With 20 options and the defaults, 6
        // rows give a height of 6 * 110 + 24 = 684.
        int visible = Math.Min(_options.Count, Math.Max(1, MaxVisibleItems));
        float listH = visible * ItemHeight + 24;
        float width = max.X - min.X;
        float top = min.Y - 12;
        if (top - listH < 0) top = max.Y + 12 + listH; // no room below: open upwards

        var panel = UIFactory.Object("List", root);
        var prt = panel.Rect();
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = new Vector2(0, 1);
        prt.SizeDelta = new Vector2(width, listH);
        prt.AnchoredPosition = new Vector2(min.X, top);
        var pimg = panel.AddComponent<Image>();
        UISkin.Panel(pimg);
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var content = UIFactory.Object("Content", panel);
        var crt = content.Rect();
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(-24, _options.Count * ItemHeight);
        crt.AnchoredPosition = new Vector2(0, -12);
        scroll.Content = crt;

        for (int i = 0; i < _options.Count; i++)
        {
            // The click lambda needs a copy per row; capturing i would leave every row with the
            // loop's final value.
            int index = i;
            var item = UIFactory.Object("Item " + i, content);
            var irt = item.Rect();
            irt.AnchorMin = new Vector2(0, 1); irt.AnchorMax = new Vector2(1, 1); irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, ItemHeight - 8);
            // Rows are 8 units shorter than their pitch and start 4 lower, so row 2 begins at -224
            // and neighbours stay 8 apart.
            irt.AnchoredPosition = new Vector2(0, -i * ItemHeight - 4);
            var img = item.AddComponent<Image>();
            img.Shape = ImageShape.Rounded;
            img.CornerRadius = 18;
            img.Color = i == _value ? UISkin.Selected : Color.Clear;
            var b = item.AddComponent<Button>();
            b.OnClick.AddListener(() => { Value = index; Hide(); });
            var lbl = UIFactory.Label(item, _options[i], ListFontSize, UISkin.TextDark, TextAnchor.MiddleLeft);
            lbl.RectTransform.Stretch(32, 0, 32, 0);
            lbl.FontStyle = i == _value ? FontStyle.Bold : FontStyle.Normal;
        }
        // Scrolls only when the chosen row starts too low to fit whole. With 20 options and 6
        // visible, index 5 (550 against 574) stays put, while index 6 gives 1 - 6/14, about 0.57.
        if (_value * ItemHeight > listH - ItemHeight)
            scroll.VerticalNormalizedPosition = 1 - Math.Clamp((float)_value / Math.Max(1, _options.Count - visible), 0, 1);
        // Eases in like every panel; on real time so a paused game still opens it.
        panel.AddComponent<CanvasGroup>();
        Motion.PanelIn(panel, 0.2f).SetIgnoreTimeScale();
    }

    public void Hide()
    {
        if (_popup is { IsAlive: true } p) World.Destroy(p);
        _popup = null;
    }

    /// <summary>
    /// The popup has no parent, so it would stay on screen if it were not closed here.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void OnDestroy() => Hide();
}
