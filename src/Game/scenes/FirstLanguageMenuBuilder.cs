using System.Numerics;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>The first-launch language menu: thirteen languages as their speakers write them, and a confirm button.</summary>
internal static class FirstLanguageMenuBuilder
{
    /// <summary>The names shown in the menu, in the order of the language numbers.</summary>
    public static readonly string[] NativeNames =
        ["Русский", "English", "Français", "Español", "Italiano", "Türkçe", "Deutsch", "Magyar", "Polski", "Português", "Svenska", "Dansk", "Română"];

    private const float RowHeight = 106;

    /// <summary>Builds the menu, hidden; returns its root (the object the chooser hides, three levels above it).</summary>
    public static SceneObject Build(SceneObject canvasRoot)
    {
        var menu = ScreenKit.Veil(canvasRoot, "First Language Menu", 0.35f);
        ScreenKit.Logo(menu, 110, 120);

        var window = UIFactory.Panel(menu, "Window");
        window.RectTransform.Place(0, -170, 1160, 1900);
        // Rounder and lifted further off the dusk than the stock panel: the one window of the first launch.
        window.CornerRadius = 56;
        window.ShadowColor = new Color(0.05f, 0.02f, 0.09f, 0.6f);
        window.ShadowBlur = 70;
        window.ShadowOffset = new Vector2(0, -26);
        window.OutlineColor = Palette.Peach with { A = 0.35f };
        window.OutlineWidth = 3;
        var fade = menu.AddComponent<MenuFade>();
        fade.window = window.SceneObject;

        var body = UIFactory.Object("Body", window.SceneObject);
        body.Rect().Stretch(70, 60, 70, 60);

        var title = ScreenKit.Phrase(body, "Choose your language", 80, UISkin.TextDark, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        ScreenKit.TopStrip(title.RectTransform, 0, 130);
        var rule = UIFactory.Object("Rule", body).Rect();
        ScreenKit.TopStrip(rule, 150, 6, 400);
        var ruleImage = rule.SceneObject.AddComponent<Image>();
        ruleImage.Shape = ImageShape.Pill;
        ruleImage.Color = Palette.Rose with { A = 0.55f };
        ruleImage.RaycastTarget = false;

        var list = UIFactory.Object("Languages", body);
        ScreenKit.TopStrip(list.Rect(), 180, RowHeight * NativeNames.Length);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        var group = list.AddComponent<ToggleGroup>();

        var toggles = new List<Toggle>();
        for (var i = 0; i < NativeNames.Length; i++)
        {
            var toggle = UIFactory.CheckBox(list, NativeNames[i], false, "Language " + (i + 1));
            toggle.Group = group;
            toggle.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
            Highlight(toggle);
            toggles.Add(toggle);
        }

        var confirm = UIFactory.Button(body, "Continue", ButtonStyle.Primary, 60, "Continue");
        var confirmRect = confirm.SceneObject.Rect();
        confirmRect.AnchorMin = confirmRect.AnchorMax = new Vector2(0.5f, 0);
        confirmRect.Pivot = new Vector2(0.5f, 0);
        confirmRect.SizeDelta = new Vector2(620, 150);
        confirmRect.AnchoredPosition = Vector2.Zero;
        confirm.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<Translate>();

        // Created last, so the labels above start (and subscribe to text refreshes) before it selects a language.
        var chooserObject = UIFactory.Object("Chooser", body);
        var chooser = chooserObject.AddComponent<ChoseFirstLang>();
        chooser.langToggles = toggles;
        chooser.textTitleLang = title;
        chooser.hideMenu = _ => fade.Leave();
        confirm.OnClick.AddListener(() => chooser.Choose(null));

        menu.SetActive(false);
        return menu;
    }

    /// <summary>A rose pill behind a row that shows while its toggle is on, and a bold caption.</summary>
    private static void Highlight(Toggle toggle)
    {
        var pill = UIFactory.Object("Highlight", toggle.SceneObject).Rect();
        pill.Stretch(-24, 6, -24, 6);
        pill.SetAsFirstSibling();
        var image = pill.SceneObject.AddComponent<Image>();
        image.Shape = ImageShape.Pill;
        image.Color = Palette.Rose with { A = 0.16f };
        image.OutlineColor = Palette.Rose with { A = 0.45f };
        image.OutlineWidth = 3;
        image.RaycastTarget = false;
        var marker = toggle.SceneObject.AddComponent<RowHighlight>();
        marker.toggle = toggle;
        marker.pill = image;
        marker.caption = toggle.SceneObject.GetComponentsInChildren<Label>().FirstOrDefault();
    }
}
