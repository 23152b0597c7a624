using GameLogic;

namespace Core;

/// <summary>What choices and conditions read and change of the working data: remembered picks, relations and
/// the wardrobe items' availability, by the indices of its own lists.</summary>
public partial class series_data : IStoryChoiceData
{
    List<string> IStoryChoiceData.ChoiceSelected => ChoiceSelected;

    int IStoryChoiceData.CharacterCount => CharactersArray.Length;

    int IStoryChoiceData.GetRelations(int character) => CharactersArray[character].Relations;

    void IStoryChoiceData.SetRelations(int character, int value) => CharactersArray[character].Relations = value;

    bool? IStoryChoiceData.IsItemAvailable(string kind, int index)
    {
        var items = kind switch
        {
            ScriptWords.DressKind => ClothesObj.Dress,
            ScriptWords.HairKind => ClothesObj.Hairs,
            ScriptWords.BeadsKind => ClothesObj.Beads,
            ScriptWords.OtherKind => ClothesObj.Other,
            _ => null,
        };
        return items != null && index >= 0 && index < items.Length ? items[index].Available : null;
    }
}
