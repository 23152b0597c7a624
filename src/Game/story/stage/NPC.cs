/*
 * Draws a numbered side character from the current script line and plays its entrance, change and
 * exit. Visible reads the character and emotion, fills the three image layers and starts a clip
 * whose end, VisibleAnimationEnd, lets the dialogue panel show the line. NoVisible plays the exit,
 * and HideEndAnimation then passes control to a view pan or the next line. The shown flag links
 * the two halves: it decides between entrance and change, and whether there is an exit to play.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The side character on stage: body, emotion and clothes layers, plain or drawn for the heroine's type. It
/// enters from its side (flipped on the left), changes in place while shown, and its show and hide ends hand
/// control back to the dialogue panel, a view-mode pan or the next line.
/// </summary>
public sealed class NPC : Behaviour
{
    public const string Prefix = "char";
    public const string BodySuffix = "_body";
    public const string ClothesSuffix = "_clothes";
    public const string SecondBodySuffix = "_body2";
    public const string SecondClothesSuffix = "_clothes2";
    public const float AnimatorSpeed = 6f;
    public const float ChangeSpeed = 3f;
    public const float SideX = 1.5f;
    /// <summary>
    /// Indexes into both layerSprites and the figure's image children, so the children must stand
    /// in this order.
    /// </summary>
    public const int BodyLayer = 0, EmotionLayer = 1, ClothesLayer = 2;

    public ScenarioControl? scenario;
    public DialogsControl? dialogs;
    public BackGroundControl? background;
    public SceneObject? figure;
    /// <summary>The heroine type whose variant is drawn, -1 for the plain one (set by the panel per line).</summary>
    public int typeVariant = -1;
    public bool shown;
    public int character = -1;
    public int appearCount;
    public int hideCount;
    public string emotionSpriteName = "";
    public readonly string?[] layerSprites = new string?[3];
    public bool flipped;
    public Vector2 position;
    public string lastTrigger = "";

    private StageClips? _clips;
    /// <summary>
    /// Built on first use with the figure of that moment, so figure has to be assigned before the
    /// first clip.
    /// </summary>
    private StageClips Clips => _clips ??= new StageClips(figure, AnimatorSpeed);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Visible(bool left)
    {
        appearCount++;
        var words = scenario?.Dialogwords ?? [];
        // A keyword that is no number after its left marker gives character -1, and the names
        // below are then built from "char-1".
        if (!ScriptText.TryInt(ScriptText.Keyword(words).TrimStart(ScriptWords.LeftMarker), out character)) character = -1;
        var emotion = ScriptText.Field(words, 1).TrimStart(ScriptWords.HiddenNameMarker).Trim();
        var c = Prefix + N(character);
        string body, clothes;
        if (typeVariant < 0)
        {
            emotionSpriteName = c + "_" + emotion;
            body = c + BodySuffix;
            clothes = c + ClothesSuffix;
        }
        else
        {
            var t = "_" + N(typeVariant);
            emotionSpriteName = c + t + "_" + emotion;
            body = c + t + BodySuffix;
            clothes = c + t + ClothesSuffix;
            // The second form is taken only when both typed pictures are missing: character 3 with
            // type 1 tries char3_1_body and char3_1_clothes, then char3_body2 and char3_clothes2.
            // The emotion keeps its typed name either way.
            if (Load(body) == null && Load(clothes) == null)
            {
                body = c + SecondBodySuffix;
                clothes = c + SecondClothesSuffix;
            }
        }
        var layers = Layers();
        SetLayer(layers, BodyLayer, body);
        SetLayer(layers, ClothesLayer, clothes);
        var emotionSprite = SetLayer(layers, EmotionLayer, emotionSpriteName);
        if (emotionSprite == null) Log.Error($"Side character {N(character)}: no emotion picture \"{emotionSpriteName}\"");
        float offset = StageFigure.CharacterOffset(scenario?.content, character);

        // A character already on stage keeps its place and flip, whatever side is passed in; only
        // the pictures change, at the slower clip speed.
        if (shown)
        {
            lastTrigger = StageClips.ChangeTrigger;
            Clips.speed = ChangeSpeed;
            Clips.Change(position, VisibleAnimationEnd);
            return;
        }
        flipped = left;
        foreach (var layer in layers) StageFigure.Flip(layer, left);
        // With a body scale of 1 and an offset of 20, a left entrance stands at (-1.5, -0.2).
        position = new Vector2(left ? -SideX : SideX, -StageFigure.BodyScale(figure) * offset / 100f);
        lastTrigger = left ? StageClips.ShowLeftTrigger : StageClips.ShowTrigger;
        Clips.speed = AnimatorSpeed;
        Clips.Show(position, left, VisibleAnimationEnd);
    }

    private static Sprite? Load(string name) => EventHub.RaiseLoadStorySprite(name);

    private Image[] Layers()
    {
        if (figure == null) return [];
        var images = new List<Image>();
        foreach (var child in figure.Transform.Children)
            if (child.SceneObject.GetComponent<Image>() is { } image) images.Add(image);
        return images.ToArray();
    }

    /// <summary>
    /// Records the name only if its picture loads, and does so even when the figure has no image
    /// for that layer. The clothes object is switched off without a picture.
    /// </summary>
    private Sprite? SetLayer(Image[] layers, int layer, string name)
    {
        var sprite = Load(name);
        layerSprites[layer] = sprite == null ? null : name;
        if (layer < layers.Length)
        {
            StageFigure.Put(layers[layer], sprite);
            if (layer == ClothesLayer) layers[layer].SceneObject.SetActive(sprite != null);
        }
        return sprite;
    }

    /// <summary>
    /// Ends both the entrance and the change clip, restoring the normal speed after a change. An
    /// entering character counts as shown only from here.
    /// </summary>
    public void VisibleAnimationEnd()
    {
        Clips.speed = AnimatorSpeed;
        shown = true;
        dialogs?.ShowSpeakerLine();
    }

    public void NoVisible()
    {
        hideCount++;
        // With nobody to hide, the end step runs at once so the story still moves on.
        if (!shown)
        {
            HideEndAnimation();
            return;
        }
        bool left = scenario?.speakerLeft ?? false;
        lastTrigger = left ? StageClips.HideLeftTrigger : StageClips.HideTrigger;
        Clips.speed = AnimatorSpeed;
        Clips.Hide(left, HideEndAnimation);
    }

    public void HideEndAnimation()
    {
        // Cleared before control passes on, so a Visible call reached from there plays a full
        // entrance.
        shown = false;
        if (background is { _isView: true }) background.ViewStep();
        else scenario?.NextLine();
    }
}
