using System.Text;
using Storyloom.Engine;

namespace Core;

// The story screen's save slots: the current slot's name, the fallback to slot 1 when the current slot is not one
// the player may use, and the slot panel's buttons.
public partial class LoadHistorySave
{
    /// <summary>Caption before the slot's name in <see cref="textInfoCurrentSlot"/> (a phrase of the table).</summary>
    public const string SlotCaption = game_Data.SlotLabelText;

    /// <summary>Falls back to slot 1, with the warning, when the story's current slot is above the usable count.</summary>
    public void CheckSlotAvailable(int storyIndex)
    {
        if (game_Data.RecordAt(storyIndex) is not { } record) return;
        int slot = record.currentSlot;
        if (slot <= game_Data.BaseSlotCount) return;

        Log.Warning($"Save slot {slot} of story {storyIndex + 1} is not usable (usable slots: {game_Data.BaseSlotCount})");
        record.currentSlot = 1;
        if (game_Data.HasInstance) game_Data.Instance.SetCurrentSaveSlot(storyIndex, 1);
        if (InfoLoader.HasInstance) InfoLoader.Instance.SelectStoryWhenReady(storyIndex, false);

        // The caption names the slot the story goes on in.
        if (Record == record) record.slotName = game_Data.ReadSeriesText(storyIndex, 1, CloudKeys.SlotNameKey) ?? record.slotName;
        ShowCurrentSlotName();
        if (windowSlotInactive_SlotName != null) windowSlotInactive_SlotName.Text = EscapeMarkup(SlotOneName(storyIndex));
        windowSlotInactiveWarning?.SetActive(true);
        Log.Error($"Story {storyIndex + 1} moved from save slot {slot} to slot 1");
    }

    /// <summary>Slot 1's stored name, decoded; its default name ("Slot 1" in the player's language) when it has none.</summary>
    public static string SlotOneName(int storyIndex) =>
        game_Data.ReadSeriesText(storyIndex, 1, CloudKeys.SlotNameKey) is { } stored
            ? game_Data.DecodeSlotName(stored)
            : game_Data.DefaultSlotName(1);

    /// <summary>The current slot's name under its caption; a name that is not a JSON string is shown as stored.</summary>
    public void ShowCurrentSlotName()
    {
        if (textInfoCurrentSlot == null || Record is not { } record) return;
        var name = game_Data.DecodeSlotName(record.slotName);
        if (string.IsNullOrEmpty(name)) name = game_Data.DefaultSlotName(record.currentSlot);
        textInfoCurrentSlot.Text = "<b>" + Localization.Translator.TranslateFrom(2, SlotCaption) + ":</b> " + EscapeMarkup(name);
    }

    /// <summary>A player-typed text as a rich-text label shows it: every '&lt;' is followed by a zero-width space, so
    /// no tag in it is read as markup and the text looks as typed.</summary>
    public static string EscapeMarkup(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<', StringComparison.Ordinal)) return text ?? "";
        var escaped = new StringBuilder(text.Length + 4);
        foreach (var c in text)
        {
            escaped.Append(c);
            if (c == '<') escaped.Append('\u200B');
        }

        return escaped.ToString();
    }

    private void OpenSlotsPanel() => SlotPanelSeam?.Invoke(this, true, storyNumber);

    private void CloseSlotsPanel()
    {
        SlotPanelSeam?.Invoke(this, false, storyNumber);
        ShowCurrentSlotName();
    }
}
