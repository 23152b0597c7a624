using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>The heroine's look as drawn.</summary>
public readonly record struct HeroineLook(int Type, int Makeup, int Hair, int Dress, int Bead, int Emotion);

/// <summary>
/// The heroine on stage: five layers (body, face, hair, dress, beads) in the chosen look. She comes out for her
/// lines on the dialogue side and in the middle for the clothes panel; the ends of her show and hide clips hand
/// control back (the line, the clothes panel, the wardrobe transition, a view-mode pan or the next line).
/// </summary>
public sealed class Player : Behaviour
{
    public const string SpritePrefix = "heroine/";
    public const float AnimatorSpeed = 2f;
    public const int BodyLayer = 0, FaceLayer = 1, HairLayer = 2, DressLayer = 3, BeadsLayer = 4;

    public ScenarioControl? scenario;
    public DialogsControl? dialogs;
    public clothes_interface? clothes;
    public BackGroundControl? background;
    /// <summary>The figure with its five layer images, in layer order.</summary>
    public SceneObject? figure;
    /// <summary>Where the look comes from: the story's working data, else the play content.</summary>
    public Func<HeroineLook>? look;
    /// <summary>Masks that follow the hair's and the dress's pictures (what they clip is set up by the scene).</summary>
    public Image? hairMask;
    public Image? dressMask;
    /// <summary>The clothes panel's selection step (+1 next, -1 previous), called from the middle of those clips.</summary>
    public Action<int>? selectionStep;

    public bool shown;
    public string pose = ScriptWords.Empty;
    public int appearCount;
    public int hideCount;
    /// <summary>Sprite names of the five layers as last drawn (null for an empty layer).</summary>
    public readonly string?[] layerSprites = new string?[5];
    /// <summary>2 when the beads are drawn in their second form under the dress, else 4.</summary>
    public int beadsSortingOrder = BeadsLayer;
    /// <summary>The heroine's place in view units (x from the middle, y from the figure's foot line).</summary>
    public Vector2 position;
    public string lastTrigger = "";

    private StageClips? _clips;

    private StageClips Clips => _clips ??= new StageClips(figure, AnimatorSpeed);

    public HeroineLook CurrentLook()
    {
        if (look != null) return look();
        if (series_data.HasInstance)
        {
            var d = series_data.Instance;
            return new HeroineLook(d.CurrentType, d.CurrentTypeMakeup, d.CurrentHair, d.CurrentDress, d.CurrentBead, scenario?.content?.CurrentEmotion ?? d.CurrentEmotion);
        }
        var content = scenario?.content;
        return new HeroineLook(content?.CurrentType ?? 0, 0, 0, 0, -1, content?.CurrentEmotion ?? 0);
    }

    protected override void Start() => StartGame();

    // Her pictures come from the story's art bundle.
    private Sprite? Load(string name) => scenario?.content is { } content ? content.ArtSprite(name) : EventHub.RaiseLoadStorySprite(name);

    /// <summary>Draws every layer in the current look.</summary>
    public void StartGame()
    {
        ShowBody();
        ShowFace();
        ShowHair();
        ShowDress();
        ShowBeads();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string BodyName(int type) => SpritePrefix + "body_" + N(type);
    public static string FaceName(int type, int makeup, int emotion) => SpritePrefix + "face_" + N(type) + "_" + N(makeup) + "_" + N(emotion);
    public static string HairName(int hair) => SpritePrefix + "hair_" + N(hair);
    public static string DressName(int dress) => SpritePrefix + "dress_" + N(dress);
    public static string BeadsName(int bead) => SpritePrefix + "beads_" + N(bead);
    public static string BeadsUnderName(int bead) => SpritePrefix + "beads_under_" + N(bead);

    public void ShowBody() => SetLayer(BodyLayer, BodyName(CurrentLook().Type), "body", CurrentLook().Type);

    public void ShowFace()
    {
        var l = CurrentLook();
        SetLayer(FaceLayer, FaceName(l.Type, l.Makeup, l.Emotion), "face", l.Emotion);
    }

    public void ShowHair()
    {
        var sprite = SetLayer(HairLayer, HairName(CurrentLook().Hair), "hair", CurrentLook().Hair);
        if (hairMask != null) hairMask.Sprite = sprite;
    }

    public void ShowDress()
    {
        var sprite = SetLayer(DressLayer, DressName(CurrentLook().Dress), "dress", CurrentLook().Dress);
        if (dressMask != null) dressMask.Sprite = sprite;
    }

    public void ShowBeads()
    {
        int bead = CurrentLook().Bead;
        if (bead < 0)
        {
            SetLayer(BeadsLayer, null, "beads", bead);
            return;
        }
        if (Load(BeadsName(bead)) != null)
        {
            beadsSortingOrder = BeadsLayer;
            SetLayer(BeadsLayer, BeadsName(bead), "beads", bead);
        }
        else
        {
            // The second form sits under the dress.
            beadsSortingOrder = HairLayer;
            SetLayer(BeadsLayer, BeadsUnderName(bead), "beads", bead);
        }
        var layers = Layers();
        if (layers.Length > BeadsLayer) layers[BeadsLayer].RectTransform.SetSiblingIndex(beadsSortingOrder == BeadsLayer ? BeadsLayer : DressLayer);
    }

    private Image[] Layers()
    {
        if (figure == null) return [];
        var images = new List<Image>();
        foreach (var child in figure.Transform.Children)
            if (child.SceneObject.GetComponent<Image>() is { } image) images.Add(image);
        // Layer order is the order of creation, whatever the drawing order.
        images.Sort((a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        return images.ToArray();
    }

    private Sprite? SetLayer(int layer, string? name, string what, int value)
    {
        var sprite = name == null ? null : Load(name);
        if (name != null && sprite == null) Log.Error($"Heroine {what} {N(value)}: no picture \"{name}\"");
        layerSprites[layer] = sprite == null ? null : name;
        var layers = Layers();
        if (layer < layers.Length) StageFigure.Put(layers[layer], sprite);
        return sprite;
    }

    /// <summary>Shows or refreshes the heroine; a wardrobe kind brings her to the middle for the clothes panel.</summary>
    public void Visible(string kind)
    {
        pose = kind;
        appearCount++;
        bool wardrobe = IsWardrobeKind(kind);
        if (wardrobe && scenario?.content != null) scenario.content.CurrentEmotion = 0;
        float offset = StageFigure.CharacterOffset(scenario?.content, 1);
        ShowBody();
        float x = wardrobe ? 0 : StageFigure.ViewRatio(figure) - 3f;
        position = new Vector2(x, -StageFigure.BodyScale(figure) * offset / 100f);
        ShowFace();
        ShowBeads();
        ShowDress();
        ShowHair();
        if (scenario != null) scenario.repeatLine = false;
        if (shown)
        {
            lastTrigger = StageClips.ChangeTrigger;
            Clips.Change(position, VisibleAnimationEnd);
        }
        else
        {
            lastTrigger = StageClips.ShowTrigger;
            shown = true;
            Clips.Show(position, false, VisibleAnimationEnd);
        }
    }

    public static bool IsWardrobeKind(string kind) =>
        kind is ScriptWords.OpenWardrobeKeyword or ScriptWords.HairKind or ScriptWords.DressKind or ScriptWords.BeadsKind or ScriptWords.MakeupKind;

    /// <summary>The end of the show or change clip.</summary>
    public void VisibleAnimationEnd()
    {
        if (IsWardrobeKind(pose))
        {
            scenario?.audio?.PlayUiSound(0);
            clothes?.Open(pose);
        }
        else dialogs?.ShowSpeakerLine();
    }

    public void NoVisible()
    {
        hideCount++;
        lastTrigger = StageClips.HideTrigger;
        Clips.Hide(false, NoVisibleAnimationEnd);
    }

    /// <summary>The end of the hide clip: the wardrobe is decided first, then the view mode, then the advance.</summary>
    public void NoVisibleAnimationEnd()
    {
        shown = false;
        var sc = scenario;
        if (sc == null) return;
        if (sc.wardrobeShown)
        {
            // The closing transition, or straight on to a clothes choice that follows; no pan in between.
            sc.HeroineHideEnd();
            return;
        }
        if (background is { _isView: true }) background.ViewStep();
        else sc.NextLine();
    }

    /// <summary>Middle of the next clip: the clothes panel moves its selection on.</summary>
    public void Next() => selectionStep?.Invoke(1);

    /// <summary>Middle of the previous clip: the clothes panel moves its selection back.</summary>
    public void Previous() => selectionStep?.Invoke(-1);
}
