/*
 * Lets the cloud writer read the story's live records and set availability flags on them through a
 * static seam. Awake offers this object before the load starts, so the writer may ask while lists
 * are still empty; OnDestroy withdraws it. Lookups by index go through the bounds-checked helpers
 * at the end, so a bad index yields null, 0 or false instead of an exception.
 */
using Storyloom.Engine;

namespace Core;

/// <summary>What the story cloud writer reads and marks: the working data's own fields, by the indices of its lists.</summary>
public partial class series_data : IStoryWriterData
{
    // The answer this object gives the writer's seam; kept so that only this object clears it again.
    private Func<IStoryWriterData?>? _writerSeam;

    private void OfferToWriter()
    {
        _writerSeam = () => this;
        StoryCloudWriter.WorkingData = _writerSeam;
    }

    private void WithdrawFromWriter()
    {
        // A duplicate that left Awake early has a null field here, and a later instance may have
        // put its own delegate in the seam; in both cases the seam must stay as it is.
        if (_writerSeam is not null && ReferenceEquals(StoryCloudWriter.WorkingData, _writerSeam))
        {
            StoryCloudWriter.WorkingData = null;
        }

        _writerSeam = null;
    }

    /// <summary>
    /// Slot 0 holds the gallery bundle in gallery mode, and is null until its download has
    /// finished.
    /// </summary>
    AssetBundle? IStoryWriterData.StoryBundle => BundleAt(0);

    int IStoryWriterData.CurrentType => CurrentType;
    int IStoryWriterData.CurrentTypeMakeup => CurrentTypeMakeup;
    int IStoryWriterData.CurrentHair => CurrentHair;
    int IStoryWriterData.CurrentDress => CurrentDress;
    int IStoryWriterData.CurrentBead => CurrentBead;

    IReadOnlyList<string> IStoryWriterData.ChoiceSelected => ChoiceSelected;

    int IStoryWriterData.CharacterCount => CharactersArray.Length;
    string? IStoryWriterData.CharacterRow(int character) => Character(character)?.Name;
    /// <summary>
    /// An index out of range gives 0, the same as a character whose relations are 0.
    /// </summary>
    int IStoryWriterData.CharacterRelations(int character) => Character(character)?.Relations ?? 0;

    /// <summary>
    /// The index counts within its own category: with three hairs, items 0 to 2 give keys, while 3,
    /// -1 or an unknown category gives null.
    /// </summary>
    string? IStoryWriterData.ClothesItemKey(string category, int item)
    {
        CharacterItems[]? items = category switch
        {
            CloudKeys.HairsCategoryKey => ClothesObj.Hairs,
            CloudKeys.DressCategoryKey => ClothesObj.Dress,
            CloudKeys.BeadsCategoryKey => ClothesObj.Beads,
            CloudKeys.OtherItemsKey => ClothesObj.Other,
            _ => null,
        };
        return items is not null && item >= 0 && item < items.Length ? items[item].Key : null;
    }

    string? IStoryWriterData.QuestObjectKey(int questObject) =>
        questObject >= 0 && questObject < QuestObjectsArray.Length ? QuestObjectsArray[questObject].Key : null;

    int IStoryWriterData.OtherItemCount => ClothesObj.Other.Length;
    bool IStoryWriterData.IsOtherItemAvailable(int item) => OtherItem(item)?.Available ?? false;

    void IStoryWriterData.SetOtherItemAvailable(int item, bool available)
    {
        if (OtherItem(item) is { } found)
        {
            found.Available = available;
        }
    }

    int IStoryWriterData.TypeCount => TypesObj.Types.Count;
    int IStoryWriterData.VariantCount(int type) => TypeAt(type)?.Count ?? 0;
    string? IStoryWriterData.VariantName(int type, int variant) => Variant(type, variant)?.Name;
    string? IStoryWriterData.VariantKey(int type, int variant) => Variant(type, variant)?.Key;

    void IStoryWriterData.SetVariantAvailable(int type, int variant, bool available)
    {
        if (Variant(type, variant) is { } found)
        {
            found.Available = available;
        }
    }

    private Characters? Character(int index) =>
        index >= 0 && index < CharactersArray.Length ? CharactersArray[index] : null;

    private CharacterItems? OtherItem(int index) =>
        index >= 0 && index < ClothesObj.Other.Length ? ClothesObj.Other[index] : null;

    private List<CharacterItems>? TypeAt(int type) =>
        type >= 0 && type < TypesObj.Types.Count ? TypesObj.Types[type] : null;

    /// <summary>
    /// The variant is checked against its own type's list, since lengths may differ: if type 1 has
    /// two variants, (1, 2) gives null even when type 0 has three.
    /// </summary>
    private CharacterItems? Variant(int type, int variant) =>
        TypeAt(type) is { } list && variant >= 0 && variant < list.Count ? list[variant] : null;
}
