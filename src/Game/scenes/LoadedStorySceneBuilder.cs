/*
 * Builds one simple screen for three story modes and fills it from the data held by series_data.
 * The three public builders pass their mode and heading to a shared Build, which lays out a
 * picture, a title, a text panel and a menu button, then attaches LoadedStorySummary. When that
 * component starts, it writes the text from Describe and picks the picture: stacked heroine layers
 * for the wardrobe, a single sprite for play and gallery. With no series_data instance the text
 * says so and the picture is hidden.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Scenes 3 (play), 4 (wardrobe) and 6 (gallery) until their own screens exist: what the story loader built for the
/// visit (story, episode, characters, items, arts), a picture asked for through the asset provider, and a way back.
/// </summary>
public static class LoadedStorySceneBuilder
{
    public const string PlaySceneName = "Play";
    public const string WardrobeSceneName = "Wardrobe";
    public const string GallerySceneName = "Gallery";

    public static void BuildPlay(Scene scene) => Build(series_data.PlayMode, "Play");

    public static void BuildWardrobe(Scene scene) => Build(series_data.WardrobeMode, "Wardrobe");

    public static void BuildGallery(Scene scene) => Build(series_data.GalleryMode, "Gallery");

    private static void Build(int mode, string heading)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Story Canvas", 0, 0);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);
        new SceneObject("Story Assets").AddComponent<StoryAssetProvider>();

        var preview = UIFactory.Object("Preview", root).Rect();
        // The strip covers 40 to 1140 units from the top, which leaves 30 before the title at
        // 1170.
        ScreenKit.TopStrip(preview, 40, 1100);
        var previewImage = preview.SceneObject.AddComponent<Image>();
        previewImage.PreserveAspect = true;
        previewImage.RaycastTarget = false;
        previewImage.Color = Color.White;

        var title = ScreenKit.EnglishLabel(root, heading, 90, Palette.Cream, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        ScreenKit.TopStrip(title.RectTransform, 1170, 130);

        var panel = UIFactory.Panel(root, "Summary");
        // Anchored to both bottom corners, the panel takes its width from the parent: a size delta
        // of -160 leaves 80 units on either side. Its bottom edge at 300 clears the button below,
        // which ends at 110 + 140 = 250.
        panel.RectTransform.AnchorMin = new Vector2(0, 0);
        panel.RectTransform.AnchorMax = new Vector2(1, 0);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0);
        panel.RectTransform.SizeDelta = new Vector2(-160, 760);
        panel.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var text = UIFactory.Label(panel.SceneObject, string.Empty, 44, UISkin.TextDark, TextAnchor.UpperLeft, FontStyle.Normal, "Text");
        text.RectTransform.Stretch(70, 60, 70, 60);
        text.LineSpacing = 1.15f;

        var back = UIFactory.Button(root, "Menu", ButtonStyle.Primary, 56, "Menu");
        var rect = back.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(560, 140);
        rect.AnchoredPosition = new Vector2(0, 110);
        back.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<EnglishPhrase>();
        back.OnClick.AddListener(() => series_data.ReturnToMenu());

        // Start reads these three fields, so they are filled in here as soon as the component is
        // added.
        var summary = root.AddComponent<LoadedStorySummary>();
        summary.mode = mode;
        summary.text = text;
        summary.preview = previewImage;
    }
}

/// <summary>Writes what was loaded for the visit and shows a picture the asset provider answered with.</summary>
internal sealed class LoadedStorySummary : Behaviour
{
    public int mode;
    public Label? text;
    public Image? preview;

    protected override void Start()
    {
        if (text != null)
        {
            text.Text = Describe(mode);
        }

        // A wardrobe visit without a series_data instance falls through to the branch below, where
        // PreviewSprite returns null and the picture is hidden.
        if (preview != null && mode == series_data.WardrobeMode && series_data.HasInstance)
        {
            // The heroine as dressed now: every layer is drawn on one canvas, so they stack in place.
            var data = series_data.Instance;
            // Listed from back to front, since later children are drawn over earlier ones. With
            // type 2 and makeup 1 the face layer is "face_2_1_0".
            string[] layers =
            [
                $"body_{data.CurrentType}", $"face_{data.CurrentType}_{data.CurrentTypeMakeup}_0",
                $"dress_{data.CurrentDress}", $"hair_{data.CurrentHair}", $"beads_{data.CurrentBead}",
            ];
            foreach (var layer in layers)
            {
                var sprite = HeroineLayer(layer);
                // A layer missing from the bundle is left out and the others still show.
                if (sprite == null) continue;
                var rect = UIFactory.Object(layer, preview.SceneObject).Rect();
                rect.Stretch();
                var image = rect.SceneObject.AddComponent<Image>();
                image.Sprite = sprite;
                image.PreserveAspect = true;
                image.RaycastTarget = false;
            }

            // The parent image has no sprite and would show as a white block. Clearing its colour
            // hides just that; deactivating the object would hide the layers as well, as they are
            // its children.
            preview.Color = Color.Clear;
        }
        else if (preview != null)
        {
            preview.Sprite = PreviewSprite(mode);
            // Without a sprite the white image would cover the backdrop, so the object is switched
            // off.
            preview.SceneObject.SetActive(preview.Sprite != null);
        }
    }

    /// <summary>
    /// Looks the layer up in bundle 0 under the current story's number, so for story 1 the part
    /// after the prefix is "1/main/heroine/" plus the name and ".png". Contains is asked first, so
    /// a missing bundle or picture gives null.
    /// </summary>
    private static Sprite? HeroineLayer(string name)
    {
        var path = StoryNames.AssetPrefix + game_Data.CurrentHistory.ToString(CultureInfo.InvariantCulture) + "/main/heroine/" + name + ".png";
        var bundle = series_data.BundleAt(0);
        return bundle != null && bundle.Contains(path) ? bundle.LoadAsset<Sprite>(path) : null;
    }

    private static Sprite? PreviewSprite(int mode)
    {
        if (!series_data.HasInstance)
        {
            return null;
        }

        var data = series_data.Instance;
        if (mode == series_data.GalleryMode)
        {
            // Takes the first art whose name has no underscore: from "a_1" and "a" it picks "a". A
            // null list or no match ends in null, and no sprite is requested.
            var first = data.ArtsObj.Art?.FirstOrDefault(a => !a.Name.Contains('_', StringComparison.Ordinal))?.Name;
            return first == null ? null : EventHub.RaiseLoadArtSprite(first);
        }

        if (mode == series_data.PlayMode)
        {
            return EventHub.RaiseLoadStorySprite("bg1");
        }

        return null;
    }

    /// <summary>The loaded records in a few lines: story, episode and the counts of the mode.</summary>
    public static string Describe(int mode)
    {
        // Checked first because everything below reads the instance.
        if (!series_data.HasInstance)
        {
            return "No story is loaded.";
        }

        var data = series_data.Instance;
        var record = data.progressRecord;
        var b = new StringBuilder();
        // Appending a null string adds nothing, so a missing record leaves an empty bold line
        // instead of failing.
        b.Append("<b>").Append(record?.StoryKey).Append("</b>\n");
        // On a date the entry's name replaces the season and episode numbers. HasInstance is
        // tested before Instance is touched.
        if (game_Data.HasInstance && game_Data.Instance.dateMode)
        {
            b.Append("Date ").Append(game_Data.Instance.currentDateEntry?.entryName).Append('\n');
        }
        else
        {
            b.Append("Season ").Append(data.seasonNumber).Append(", episode ").Append(data.episodeNumber).Append('\n');
        }

        // The gallery text ends inside this branch; the clothes and look lines below are shared by
        // play and wardrobe.
        if (mode == series_data.GalleryMode)
        {
            var arts = data.ArtsObj;
            b.Append("Arts: ").Append(Count(arts.Art)).Append('\n');
            b.Append("Banners: ").Append(Count(arts.Banners)).Append('\n');
            b.Append("Dating arts: ").Append(Count(arts.Dating)).Append('\n');
            return b.ToString();
        }

        var clothes = data.ClothesObj;
        b.Append("Hairs ").Append(Count(clothes.Hairs)).Append(", dresses ").Append(Count(clothes.Dress))
            .Append(", beads ").Append(Count(clothes.Beads)).Append(", other ").Append(Count(clothes.Other)).Append('\n');
        b.Append("Character types: ").Append(data.TypesObj.Types.Count).Append('\n');
        b.Append("Look: type ").Append(data.CurrentType).Append(", hair ").Append(data.CurrentHair)
            .Append(", dress ").Append(data.CurrentDress).Append(", beads ").Append(data.CurrentBead).Append('\n');
        // Only play adds these lines, so the wardrobe text stops at the look.
        if (mode == series_data.PlayMode)
        {
            b.Append("Player name: ").Append(data.PlayerName).Append('\n');
            b.Append("Characters: ").Append(data.CharactersArray.Length).Append('\n');
            b.Append("Quest objects: ").Append(data.QuestObjectsArray.Length).Append('\n');
            b.Append("Choices made: ").Append(data.ChoiceSelected.Count).Append('\n');
        }

        return b.ToString();
    }

    /// <summary>
    /// A null array counts as 0, so lists absent from the loaded data can be passed straight in.
    /// </summary>
    private static string Count<T>(T[]? items) => (items?.Length ?? 0).ToString(CultureInfo.InvariantCulture);
}
