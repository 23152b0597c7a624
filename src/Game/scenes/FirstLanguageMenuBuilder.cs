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

    private const float RowHeight = 112;

    /// <summary>Builds the menu, hidden; returns its root (the object the chooser hides, three levels above it).</summary>
    public static SceneObject Build(SceneObject canvasRoot)
    {
        var menu = ScreenKit.Veil(canvasRoot, "First Language Menu", 0.25f);
        ScreenKit.Logo(menu, 110, 120);

        var window = UIFactory.Panel(menu, "Window");
        window.RectTransform.Place(0, -170, 1160, 1900);
        menu.AddComponent<PanelEaseIn>().window = window.SceneObject;

        var body = UIFactory.Object("Body", window.SceneObject);
        body.Rect().Stretch(70, 60, 70, 60);

        var title = ScreenKit.Phrase(body, "Choose your language", 76, UISkin.TextDark, FontStyle.Bold, "Title");
        ScreenKit.TopStrip(title.RectTransform, 0, 130);

        var list = UIFactory.Object("Languages", body);
        ScreenKit.TopStrip(list.Rect(), 160, RowHeight * NativeNames.Length);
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
        confirm.OnClick.AddListener(() => chooser.Choose(null));

        menu.SetActive(false);
        return menu;
    }
}
