using System.Numerics;
using Core;
using Localization;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The account chooser of the web-account sign-in: the accounts known on this computer by name, a new account by a
/// checked name, and cancel. It is the sign-in client's prompt while the boot screen is up.
/// </summary>
public sealed class AccountChooser : Behaviour, IAccountPrompt
{
    // Messages for a name the sign-in would refuse (English rows of the phrase table).
    public const string EmptyNameMessage = "Enter a name for the account.";
    public const string LongNameMessage = "The name is too long.";
    public const string BadCharacterMessage = "The name contains characters that cannot be used.";
    public const string TakenNameMessage = "An account with this name already exists: choose it above.";

    public const float RowHeight = 150;
    public const float RowGap = 22;
    /// <summary>Rows shown before the list scrolls.</summary>
    public const int VisibleRows = 4;

    /// <summary>The chooser's root (veil and window), hidden while nothing is asked.</summary>
    public SceneObject? panel;
    public RectTransform? window;
    /// <summary>Heading and list of the known accounts; hidden when there are none.</summary>
    public SceneObject? listSection;
    public ScrollRect? list;
    /// <summary>Everything from the new-account heading down to the field's message; moves up when the list is hidden.</summary>
    public RectTransform? createSection;
    public InputField? nameField;
    public Label? message;
    public Button? createButton;
    public Button? cancelButton;

    /// <summary>Height of the window without the list section, and the list section's height above its rows.</summary>
    public float baseHeight = 1240;
    public float listHeadHeight = 120;
    /// <summary>Distance of the new-account section from the window's top when no account is listed.</summary>
    public float createTop = 340;

    private TaskCompletionSource<AccountPromptResult>? _pending;
    private IReadOnlyList<LocalAccount> _offered = [];
    private readonly List<SceneObject> _rows = new();

    /// <summary>Whether the chooser is waiting for the player.</summary>
    public bool IsAsking => _pending != null;

    public IReadOnlyList<SceneObject> Rows => _rows;

    protected override void Awake()
    {
        CloudApp.Chooser = this;
        createButton?.OnClick.AddListener(CreateAccount);
        cancelButton?.OnClick.AddListener(Cancel);
        nameField?.OnValueChanged.AddListener(_ => ShowMessage(null));
    }

    private bool _typingLastFrame;

    protected override void Update()
    {
        // Enter in the name field creates the account, as the button does (the field itself ends editing on Enter).
        var typing = nameField != null && nameField.IsFocused;
        if (IsAsking && (typing || _typingLastFrame) && Input.GetKeyDown(Key.Enter))
        {
            _typingLastFrame = false;
            CreateAccount();
            return;
        }

        _typingLastFrame = typing;
    }

    protected override void OnDestroy()
    {
        // A sign-in still waiting on a screen that is gone ends as cancelled, never hangs.
        Finish(AccountPromptResult.Cancel);
        if (ReferenceEquals(CloudApp.Chooser, this))
        {
            CloudApp.Chooser = new AutoAccountPrompt();
        }
    }

    public Task<AccountPromptResult> ChooseAccountAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancellation)
    {
        var asked = new TaskCompletionSource<AccountPromptResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var list = accounts.ToList();
        if (MainThread.IsMainThread)
        {
            Show(list, asked);
        }
        else
        {
            MainThread.Post(() => Show(list, asked));
        }

        if (cancellation.CanBeCanceled)
        {
            cancellation.Register(() => MainThread.Post(() =>
            {
                if (ReferenceEquals(_pending, asked)) Finish(AccountPromptResult.Cancel);
            }));
        }

        return asked.Task;
    }

    private void Show(IReadOnlyList<LocalAccount> accounts, TaskCompletionSource<AccountPromptResult> asked)
    {
        if (IsDestroyed)
        {
            asked.TrySetResult(AccountPromptResult.Cancel);
            return;
        }

        // Only one question at a time: an older one still open ends as cancelled.
        Finish(AccountPromptResult.Cancel);
        _pending = asked;
        _offered = accounts;
        BuildRows();
        nameField?.SetTextWithoutNotify(string.Empty);
        ShowMessage(null);
        panel?.SetActive(true);
    }

    /// <summary>Signs in with one of the listed accounts.</summary>
    public void Pick(LocalAccount account) => Finish(AccountPromptResult.Pick(account.Id));

    /// <summary>The create button: a new account under the typed name, once the name passes the checks.</summary>
    public void CreateAccount()
    {
        var name = nameField?.Text ?? string.Empty;
        var problem = NameProblem(name, _offered);
        if (problem != null)
        {
            ShowMessage(problem);
            return;
        }

        Finish(AccountPromptResult.Create(name.Trim()));
    }

    public void Cancel() => Finish(AccountPromptResult.Cancel);

    /// <summary>The message (an English phrase) for a name that cannot be used, or null when it can.</summary>
    public static string? NameProblem(string? name, IReadOnlyList<LocalAccount> existing)
    {
        if (AccountSignIn.CheckName(name) != null)
        {
            var trimmed = name?.Trim() ?? string.Empty;
            if (trimmed.Length == 0) return EmptyNameMessage;
            if (trimmed.Length > AccountSignIn.MaxNameLength) return LongNameMessage;
            return BadCharacterMessage;
        }

        var wanted = name!.Trim();
        return existing.Any(a => string.Equals(a.DisplayName.Trim(), wanted, StringComparison.OrdinalIgnoreCase))
            ? TakenNameMessage
            : null;
    }

    private void ShowMessage(string? english)
    {
        if (message == null) return;
        message.Text = english == null ? string.Empty : Translator.TranslateFrom(2, english);
    }

    private void Finish(AccountPromptResult result)
    {
        var asked = _pending;
        _pending = null;
        if (asked == null) return;
        panel?.SetActive(false);
        asked.TrySetResult(result);
    }

    private void BuildRows()
    {
        foreach (var row in _rows)
        {
            World.DestroyImmediate(row);
        }

        _rows.Clear();
        var count = _offered.Count;
        listSection?.SetActive(count > 0);
        var shownRows = Math.Min(count, VisibleRows);
        var listHeight = count == 0 ? 0 : listHeadHeight + (shownRows * RowHeight) + ((shownRows - 1) * RowGap) + 40;
        if (window != null)
        {
            window.SizeDelta = new Vector2(window.SizeDelta.X, baseHeight + listHeight);
        }

        if (createSection != null)
        {
            createSection.AnchoredPosition = new Vector2(createSection.AnchoredPosition.X, -(createTop + listHeight));
        }

        if (list?.Content is not { } content)
        {
            return;
        }

        if (list.SceneObject.GetComponent<RectTransform>() is { } viewport)
        {
            viewport.SizeDelta = new Vector2(viewport.SizeDelta.X, (shownRows * RowHeight) + (Math.Max(0, shownRows - 1) * RowGap));
        }

        content.SizeDelta = new Vector2(0, (count * RowHeight) + (Math.Max(0, count - 1) * RowGap));
        content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var account = _offered[i];
            var row = AccountRow(content.SceneObject, account, i);
            ScreenTop(row.Rect(), i * (RowHeight + RowGap), RowHeight);
            _rows.Add(row);
        }
    }

    private SceneObject AccountRow(SceneObject parent, LocalAccount account, int index)
    {
        var row = UIFactory.Object("Account " + (index + 1), parent);
        var image = row.AddComponent<Image>();
        image.Shape = ImageShape.Rounded;
        image.CornerRadius = 28;
        image.Color = Palette.Cream;
        image.GradientBottom = UISkin.Lighten(Palette.Peach, 0.72f);
        image.OutlineColor = Palette.DuskViolet with { A = 0.18f };
        image.OutlineWidth = 2;
        var button = row.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => Pick(account));

        var avatar = UIFactory.Object("Avatar", row).Rect();
        avatar.AnchorMin = avatar.AnchorMax = new Vector2(0, 0.5f);
        avatar.Pivot = new Vector2(0, 0.5f);
        avatar.SizeDelta = new Vector2(104, 104);
        avatar.AnchoredPosition = new Vector2(26, 0);
        var disc = avatar.SceneObject.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = s_avatarColors[index % s_avatarColors.Length];
        disc.GradientBottom = UISkin.Darken(s_avatarColors[index % s_avatarColors.Length], 0.78f);
        disc.RaycastTarget = false;
        var initial = UIFactory.Label(avatar.SceneObject, Initial(account.DisplayName), 56, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Initial");
        initial.RaycastTarget = false;

        var name = UIFactory.Label(row, account.DisplayName, 54, UISkin.TextDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Name");
        name.RectTransform.Stretch(160, 0, 110, 0);
        name.Wrap = false;
        name.AutoSize = true;
        name.MaxFontSize = 54;
        name.MinFontSize = 36;
        name.RaycastTarget = false;
        name.RichText = false; // typed by the player: shown as typed

        var chevron = UIFactory.Label(row, "›", 84, Palette.Rose, TextAnchor.MiddleCenter, FontStyle.Bold, "Chevron");
        chevron.RectTransform.AnchorMin = new Vector2(1, 0);
        chevron.RectTransform.AnchorMax = new Vector2(1, 1);
        chevron.RectTransform.Pivot = new Vector2(1, 0.5f);
        chevron.RectTransform.SizeDelta = new Vector2(90, 0);
        chevron.RectTransform.AnchoredPosition = new Vector2(-20, 6);
        chevron.RaycastTarget = false;
        return row;
    }

    private static readonly Color[] s_avatarColors = [Palette.Rose, Palette.DuskViolet, Palette.Teal, Palette.Gold, Palette.Peach];

    /// <summary>The first letter of the name (a whole letter, also outside the basic plane), upper-cased.</summary>
    public static string Initial(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0) return "?";
        var first = System.Globalization.StringInfo.GetNextTextElementLength(trimmed);
        return trimmed[..first].ToUpper(System.Globalization.CultureInfo.CurrentCulture);
    }

    private static void ScreenTop(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = new Vector2(0, -top);
    }
}
