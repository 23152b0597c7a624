/*
 * Checks the stats and relations tabs of a story screen on the real menu, reached by signing in
 * and tapping. The test opens the second story from its small cover, then switches tabs by a tap
 * and reads the rows shown.
 */
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.SignIn;
using UI;

namespace Storyloom.Game.Tests.Screens.Story;

public class StoryTabsMenuTests
{
    /// <summary>
    /// Taps the centre of the target on screen, for example x = 120 for a left edge of 100 and a
    /// width of 40. Layout runs first so that the rectangle is current, and two frames follow for
    /// the tap to take effect.
    /// </summary>
    private static void Tap(SignInBoot boot, SceneObject target)
    {
        UISystem.LayoutAll();
        var r = target.GetComponent<RectTransform>()!.WorldRect;
        boot.Run.Tap(new System.Numerics.Vector2(r.XMin + (r.Width / 2), r.YMin + (r.Height / 2)));
        boot.Run.Step(2);
    }

    [Fact]
    public void A_story_screen_on_the_menu_lists_its_own_characters_and_a_tap_opens_the_relations_tab()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        boot.Settle();
        var carousel = SnapScrolling.Instance;

        Tap(boot, carousel.smallCovers[1]!);
        var tabs = carousel._bigCoversHistoryList[1].GetComponentInChildren<StoryTabs>()!;
        // The cover at index 1 belongs to story number 2.
        Assert.Equal(2, tabs.shownStory);
        Assert.True(tabs.parentForStats!.ActiveInHierarchy);
        Assert.True(tabs.textNoStats!.ActiveInHierarchy);

        Tap(boot, tabs.buttonDisplayedRelations!.SceneObject);
        Assert.True(tabs.parentForRelations!.ActiveInHierarchy);
        Assert.False(tabs.parentForStats.ActiveInHierarchy);
        Assert.Equal(["Adrian", "Victor", "Mila"], tabs.relationEntries.Select(e => e.row!.GetComponent<UIRelationsNPC>()!.textNameNPC!.Text));
        Assert.All(tabs.relationEntries, e => Assert.Equal(0, e.relationValue));
        Assert.All(tabs.relationEntries, e => Assert.NotNull(e.characterSprite));
    }
}
