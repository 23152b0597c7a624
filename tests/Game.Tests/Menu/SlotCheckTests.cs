using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.SignIn;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.Menu;

/// <summary>
/// The story screen's slot check as the carousel runs it, on an account read back from the local database whose
/// first story stands in another slot than 1.
/// </summary>
public class SlotCheckTests
{
    private const string Story = "Historys/HarbourLights/SaveSlots";

    private static DatabaseReference Node => CloudApp.Database.RootReference.Child(game_Data.UID!);

    private static void Put(SignInBoot boot, string path, string? json)
    {
        var write = json is null ? Node.Child(path).RemoveValueAsync() : Node.Child(path).SetRawJsonValueAsync(json);
        boot.Until(() => write.IsCompleted, "write " + path);
    }

    private static string? Json(SignInBoot boot, string path)
    {
        var read = Node.Child(path).GetValueAsync();
        boot.Until(() => read.IsCompleted, "read " + path);
        return SignInBoot.Done(read).GetRawJsonValue();
    }

    /// <summary>An account whose first story is in <paramref name="slot"/>, read back after a return to the boot scene.</summary>
    private static SignInBoot Boot(int slot, int language = 2, Action<SignInBoot>? before = null)
    {
        var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), language);
        boot.UntilMenu();
        Put(boot, $"{Story}/{CloudKeys.CurrentSlotKey}", slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
        before?.Invoke(boot);
        boot.Run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build, buildIndex: BootSceneBuilder.BuildIndex);
        boot.UntilMenu();
        boot.Settle();
        return boot;
    }

    public static TheoryData<string, int, int, bool, int, int> Cases => new()
    {
        // case, stored slot, subscription slots, debug mode, slot after the check, usable slots
        { "2 of 2", 2, 0, false, 2, 2 },
        { "3 of 2", 3, 0, false, 1, 2 },
        { "3 with a subscription of 3", 3, 3, false, 3, 3 },
        { "5 with a subscription of 5", 5, 5, false, 5, 5 },
        { "3 in debug mode", 3, 0, true, 3, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Selecting_a_story_keeps_a_usable_slot_and_moves_an_unusable_one_to_slot_1(string name, int slot, int subscription, bool debug, int after, int usable)
    {
        using var boot = Boot(slot);
        Assert.Equal(slot, game_Data.HistoriesDataGame![0].currentSlot);
        // Set after the account load, as the subscription's perks and the debug flag are.
        game_Data.x_AddSlot = subscription;
        Debugers.Debuger.debugMode = debug;

        var carousel = SnapScrolling.Instance;
        carousel.SelectStory(0, false);
        boot.Settle();

        var screen = carousel._bigCoversHistoryList[0].GetComponent<LoadHistorySave>()!;
        Assert.True(after == game_Data.HistoriesDataGame[0].currentSlot, name);
        Assert.Equal(usable, game_Data.BaseSlotCount);
        Assert.Equal(after != slot, screen.windowSlotInactiveWarning!.ActiveSelf);
        boot.Until(() => Json(boot, $"{Story}/{CloudKeys.CurrentSlotKey}") == after.ToString(System.Globalization.CultureInfo.InvariantCulture), "current slot stored");
        if (after == slot) return;

        // The story is selected again once the carousel is ready, and then stays in slot 1.
        Assert.Equal(2, boot.Run.Messages.Count(m => m.Message == "Story selected: 0"));
        Assert.True(carousel._bigCoversHistoryList[0].ActiveSelf);
        Assert.Equal("Slot 1", screen.windowSlotInactive_SlotName!.Text);
    }

    [Theory]
    [InlineData(2, null, "Slot 1")]
    [InlineData(1, null, "Слот 1")]
    [InlineData(2, "\"<i>Main</i> save\"", "<\u200Bi>Main<\u200B/i> save")]
    [InlineData(2, "42", "42")]
    public void The_warning_names_slot_1_by_its_stored_name_or_its_default_one(int language, string? stored, string shown)
    {
        using var boot = Boot(4, language, b => Put(b, $"{Story}/{CloudKeys.SlotPrefix}1/{CloudKeys.SlotNameKey}", stored));
        SnapScrolling.Instance.SelectStory(0, false);
        var screen = SnapScrolling.Instance._bigCoversHistoryList[0].GetComponent<LoadHistorySave>()!;
        Assert.Equal(shown, screen.windowSlotInactive_SlotName!.Text);
        Assert.True(screen.windowSlotInactiveWarning!.ActiveSelf);
        // OK closes this copy's warning (the carousel's copy, not the template's), and the caption names slot 1.
        screen.buttonCloseSlotWarning!.OnClick.Invoke();
        Assert.False(screen.windowSlotInactiveWarning.ActiveSelf);
        Assert.EndsWith(shown, screen.textInfoCurrentSlot!.Text, StringComparison.Ordinal);
    }
}
