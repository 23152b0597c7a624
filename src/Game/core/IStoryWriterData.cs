using Storyloom.Engine;

namespace Core;

/// <summary>
/// What the story cloud writer reads of the open story's working data: the story bundle's tables, the heroine's
/// look, the characters' relations, the wardrobe items it marks bought or given up, and the remembered choices.
/// The working data implements it; indices are those of its own lists.
/// </summary>
public interface IStoryWriterData
{
    /// <summary>The story bundle (element 0 of the loaded bundles), or null.</summary>
    AssetBundle? StoryBundle { get; }

    int CurrentType { get; }
    int CurrentTypeMakeup { get; }
    int CurrentHair { get; }
    int CurrentDress { get; }
    int CurrentBead { get; }

    /// <summary>Remembered choices of the episode (id, choice separator, option number), in order.</summary>
    IReadOnlyList<string> ChoiceSelected { get; }

    int CharacterCount { get; }
    /// <summary>The character's table row (its <c>Name</c>); field 2 is its cloud key.</summary>
    string? CharacterRow(int character);
    int CharacterRelations(int character);

    /// <summary>The cloud key of a wardrobe item (category as the wardrobe names it: hair, dress, beads, other), as the
    /// working data read it; null when there is no such item.</summary>
    string? ClothesItemKey(string category, int item);

    /// <summary>The cloud key of a quest object (field 0 of its row), as the working data read it; null when there
    /// is no such object.</summary>
    string? QuestObjectKey(int questObject);

    /// <summary>Number of items of the other-items category.</summary>
    int OtherItemCount { get; }
    bool IsOtherItemAvailable(int item);
    void SetOtherItemAvailable(int item, bool available);

    int TypeCount { get; }
    int VariantCount(int type);
    string? VariantName(int type, int variant);
    /// <summary>The cloud key of a type's variant, as the working data read it; null when there is none.</summary>
    string? VariantKey(int type, int variant);
    void SetVariantAvailable(int type, int variant, bool available);
}
