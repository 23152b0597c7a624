using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>One row of the story screen's relations tab: the character's picture, name and relation total.</summary>
public sealed class UIRelationsNPC : Behaviour
{
    public Label? textRelations;
    public Label? textNameNPC;
    public Image? imageNPCAvatar;

    /// <summary>Tint of the avatar's empty circle when the character has no picture.</summary>
    public static readonly Color NoPictureColor = Palette.DuskViolet with { A = 0.35f };

    public void SetRelation(Sprite? avatar, string name, int value)
    {
        if (imageNPCAvatar != null)
        {
            imageNPCAvatar.Sprite = avatar;
            // Without a picture the image draws its own shape: a soft circle keeps the row's rhythm.
            imageNPCAvatar.Color = avatar != null ? Color.White : NoPictureColor;
        }

        if (textNameNPC != null) textNameNPC.Text = name;
        if (textRelations != null) textRelations.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>What the relations tab knows of one character: its row, picture, key, stored total and names.</summary>
public sealed class RelationEntry
{
    public const string TextFormat = "{0}: {1}";

    public SceneObject? row;
    public Sprite? characterSprite;
    public string characterKey = "";
    public int relationValue;
    /// <summary>The character's name per language, element currentLang - 1 for the current language.</summary>
    public List<string> displayNames = new();

    public RelationEntry(SceneObject? row, Sprite? characterSprite, string characterKey, int relationValue, List<string> displayNames)
    {
        this.row = row;
        this.characterSprite = characterSprite;
        this.characterKey = characterKey;
        this.relationValue = relationValue;
        this.displayNames = displayNames;
    }

    /// <summary>The name in language <paramref name="lang"/> (1-based); the key where the table has none.</summary>
    public string NameIn(int lang) =>
        lang >= 1 && lang <= displayNames.Count && displayNames[lang - 1].Length > 0 ? displayNames[lang - 1] : characterKey;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, TextFormat, characterKey, relationValue);
}
