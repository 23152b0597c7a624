namespace Core;

/// <summary>One character of the story: its whole table row, and the heroine's relation with it.</summary>
public class Characters
{
    /// <summary>The row of the characters table, cells at ';' (field 2 = the character's cloud key).</summary>
    public string Name = "";
    public int Relations;

    /// <summary>The character's cloud key: field 2 of the row, trimmed (empty when the row has none).</summary>
    public string Key => Field(2).Trim();

    public string Field(int index)
    {
        var cells = Name.Split(';');
        return index >= 0 && index < cells.Length ? cells[index] : "";
    }

    public override string ToString() => $"{Name} : {Relations}";
}

/// <summary>One quest object: its whole table row (field 0 = its cloud key) and whether the player holds it.</summary>
public class QuestObjects
{
    public string Name = "";
    public bool IsOn;

    public string Key => Name.Split(';')[0].Trim();

    public override string ToString() => $"{Name} | {IsOn}";
}

/// <summary>A wardrobe item or a variant of a character type.</summary>
public class CharacterItems
{
    /// <summary>The item's name in the player's language.</summary>
    public string Name = "";
    /// <summary>Price in rubies; 0 = free.</summary>
    public int Cost;
    /// <summary>The player may wear it.</summary>
    public bool Available;
    /// <summary>The key the cloud records the item under (not shown).</summary>
    public string Key = "";

    public override string ToString() => $"Name: {Name} Cost: {Cost} Available: {Available}";
}

/// <summary>The wardrobe's item categories.</summary>
public enum ThingsType
{
    Type = 0,
    Hairs = 1,
    Dress = 2,
    Beads = 3,
    Other = 4,
}

/// <summary>One picture of the gallery.</summary>
public class ArtInfo
{
    public string Name = "";
    public int Cost;
    /// <summary>The stored value: nonzero while its reward can still be collected.</summary>
    public int Reward;
    public bool Available;

    public override string ToString() => $"Art {Name}: available {Available}, reward {Reward}, cost {Cost}";
}
