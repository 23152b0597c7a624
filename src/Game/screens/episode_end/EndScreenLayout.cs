/*
 * Assembles the end-of-episode screen in code: title, column for stat and currency rows, advert
 * button, five rating stars, Continue button and saving picture. The parts are created first, then
 * the screen controller is added to the root and given references to them, since the star and
 * Continue listeners call it. The two rows are inactive templates, and StatRows finds the stat
 * row's parts by object name. The root is switched off last; activating it later starts the
 * entrance motion.
 */
using System.Numerics;
using Effects;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>Builds the end screen under the play canvas, inactive until the end command shows it.</summary>
public static class EndScreenLayout
{
    public const string TitleKey = "Episode complete!";
    public const string RateKey = "Rate";

    public static EndScreenContoller Build(SceneObject canvas, HiddenGemManager? gems, Func<SceneObject, string, float, Color, Label> phrase)
    {
        var root = UIFactory.Object("EndScreen", canvas);
        root.Rect().Stretch();
        var back = root.AddComponent<Image>();
        back.Color = Palette.NightPlum with { A = 0.92f };
        root.AddComponent<CanvasGroup>();

        var title = UIFactory.Object("Title", root).AddComponent<Image>();
        title.RectTransform.Place(0, -230, 900, 260, new Vector2(0.5f, 1));
        title.PreserveAspect = true;
        // The picture starts fully transparent, and the label made next covers the same place, so
        // the words show until the image is given a colour.
        title.Color = Color.Clear;
        var titleText = phrase(root, TitleKey, 84, Palette.Cream);
        titleText.RectTransform.Place(0, -230, 1000, 160, new Vector2(0.5f, 1));

        var stats = UIFactory.Object("Stats", root);
        // The rows stand in the middle of the room between the title and the advert button, however many there are.
        stats.Rect().Place(0, -1070, 960, 1300, new Vector2(0.5f, 1));
        var column = stats.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        // Rows keep the sizes set on them because the column only positions its children. Four
        // stat rows and the currency row need 4 * 130 + 150 + 4 * 24 = 766 of the 1300 available.
        column.ChildControlHeight = false;
        column.ChildControlWidth = false;

        var statRow = UIFactory.Panel(stats, "StatRow");
        statRow.RectTransform.SizeDelta = new Vector2(920, 130);
        // StatRows.Bind finds this image and the two labels by the names Icon, Name and Value; a
        // renamed one stays unbound, and without Value no gain label is added.
        var icon = UIFactory.Object("Icon", statRow.SceneObject).AddComponent<Image>();
        icon.RectTransform.Place(90, 0, 100, 100, new Vector2(0, 0.5f));
        icon.PreserveAspect = true;
        var statName = UIFactory.Label(statRow.SceneObject, "", 50, Palette.NightPlum, TextAnchor.MiddleLeft, FontStyle.Normal, "Name");
        statName.RectTransform.Place(470, 0, 560, 110, new Vector2(0, 0.5f));
        var statValue = UIFactory.Label(statRow.SceneObject, "", 60, Palette.DuskViolet, TextAnchor.MiddleRight, FontStyle.Bold, "Value");
        // Bind later moves this total left to fit the gain: its right edge is -100 + 80 = -20, so
        // it shifts by -20 + 40 + 130 = 150 to x = -250. Its left edge is then 920 - 250 - 80 =
        // 590 from the row's left, and the name, which starts at 470 - 280 = 190, shrinks from 560
        // to 590 - 12 - 190 = 388.
        statValue.RectTransform.Place(-100, 0, 160, 110, new Vector2(1, 0.5f));
        statRow.SceneObject.SetActive(false);

        // Dark like the story skin's translucent row over the end screen, so the amounts are cream in both looks.
        var currency = UIFactory.Panel(stats, "CurrencyRow", dark: true);
        currency.RectTransform.SizeDelta = new Vector2(920, 150);
        var pair = UIFactory.Object("Amounts", currency.SceneObject);
        pair.Rect().Stretch();
        var currencyRow = currency.SceneObject.AddComponent<CurrencyEndObject>();
        currencyRow.backgroundImage = currency;
        currencyRow.textCurrentRubies = Amount(pair, "Icons/ruby", -230, "Rubies");
        currencyRow.textCurrentPearls = Amount(pair, "Icons/pearl", 230, "Pearls");
        currency.SceneObject.SetActive(false);

        var ad = UIFactory.Button(root, "", ButtonStyle.Premium, 56, "AdButton");
        ad.RectTransform.Place(0, 640, 560, 140, new Vector2(0.5f, 0));
        var adIcon = UIFactory.Object("Icon", ad.SceneObject).AddComponent<Image>();
        adIcon.Sprite = Resources.LoadSprite("Icons/ad");
        adIcon.RectTransform.Place(-170, 0, 96, 96);
        adIcon.RaycastTarget = false;
        var rubyIcon = UIFactory.Object("Ruby", ad.SceneObject).AddComponent<Image>();
        rubyIcon.Sprite = Resources.LoadSprite("Icons/ruby");
        rubyIcon.RectTransform.Place(150, 0, 84, 84);
        rubyIcon.RaycastTarget = false;
        // Relies on the factory giving the button a label even for empty text; the two icons added
        // above carry only images, so the search cannot pick them.
        var adText = ad.SceneObject.GetComponentInChildren<Label>()!;
        var ads = root.AddComponent<AdsEndScreen>();
        ads.buttonAdsView = ad;

        var rate = phrase(root, RateKey, 48, Palette.Cream);
        rate.RectTransform.Place(0, 540, 900, 70, new Vector2(0.5f, 0));
        var stars = UIFactory.Object("Stars", root);
        stars.Rect().Place(0, 420, 900, 150, new Vector2(0.5f, 0));

        var next = UIFactory.Button(root, "Continue", ButtonStyle.Primary, 60, "Continue");
        next.RectTransform.Place(0, 200, 600, 150, new Vector2(0.5f, 0));
        var nextLabel = next.SceneObject.GetComponentInChildren<Label>()!;
        nextLabel.SceneObject.AddComponent<Storyloom.SceneBuilders.EnglishPhrase>();

        // Spawned effects go under their own object because the animation walks the children of
        // the stats column as rows, and effects placed there would be counted among them.
        var effects = UIFactory.Object("StatEffects", root);
        effects.Rect().Stretch();
        var animation = stats.AddComponent<StatsAnimationControl>();
        animation._effects = effects;

        // Made after the other visible parts so that it covers them when shown; the spinner comes
        // next to stay in front of it.
        var save = FullPicture(root, "Saving");
        var spinner = UIFactory.Object("Spinner", root).AddComponent<Image>();
        spinner.Sprite = Resources.LoadSprite("UI/spinner");
        spinner.RectTransform.Place(0, 260, 160, 160, new Vector2(0.5f, 0));
        spinner.RaycastTarget = false;

        var screen = root.AddComponent<EndScreenContoller>();
        screen.screenImage = back;
        screen.backGround_img = title;
        screen._imageSave = save;
        screen.nextButton = next;
        screen.nextButtonText = nextLabel;
        screen.parentForStats = stats;
        screen.statRowTemplate = statRow.SceneObject;
        screen.currencyRowTemplate = currencyRow;
        screen.adsRubyButton = ad;
        screen.adsText = adText;
        screen.hiddenGemManager = gems;
        screen.loadIndicator = spinner.SceneObject;
        screen.ratingStars = stars;
        screen.adsEndScreen = ads;
        ads.endScreenContoller = screen;
        for (int i = 0; i < 5; i++)
        {
            // Each listener needs its own copy: it runs after the loop, when the shared i is 5, so
            // capturing i would make every star rate 5.
            int rating = i + 1;
            var star = UIFactory.Object("Star" + rating.ToString(System.Globalization.CultureInfo.InvariantCulture), stars).AddComponent<Image>();
            star.Sprite = Resources.LoadSprite("Icons/star0");
            star.RectTransform.Place(-360 + 180 * i, 0, 150, 150);
            var button = star.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => screen.Rating(rating));
        }
        next.OnClick.AddListener(screen.ContinueGame);
        root.AddComponent<EndScreenShow>();
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Places an icon and an empty amount label around x and returns the label for the currency
    /// row. With x = -230 the icon is centred at -380 and the label spans -330 to -10.
    /// </summary>
    private static Label Amount(SceneObject parent, string iconName, float x, string name)
    {
        var icon = UIFactory.Object(name + "Icon", parent).AddComponent<Image>();
        icon.Sprite = Resources.LoadSprite(iconName);
        icon.RectTransform.Place(x - 150, 0, 96, 96);
        icon.RaycastTarget = false;
        var label = UIFactory.Label(parent, "", 56, Palette.Cream, TextAnchor.MiddleLeft, FontStyle.Bold, name);
        label.RectTransform.Place(x + 60, 0, 320, 110);
        return label;
    }

    /// <summary>The saving picture: the story's end picture over everything, hidden until Continue.</summary>
    public static Image FullPicture(SceneObject parent, string name)
    {
        var image = UIFactory.Object(name, parent).AddComponent<Image>();
        image.RectTransform.Stretch();
        image.Color = Color.White;
        image.SceneObject.SetActive(false);
        return image;
    }
}

/// <summary>The end screen's entrance: the panel eases in (the rows follow, see the screen's start).</summary>
public sealed class EndScreenShow : Behaviour
{
    /// <summary>
    /// Runs on each activation, so hiding and showing the screen again replays the entrance.
    /// </summary>
    protected override void OnEnable() => Motion.PanelIn(SceneObject, 0.4f);
}
