/*
 * Checks the gift and update notices, which are requested through MenuNotices and shown by panels
 * adopted onto a menu canvas. A request may come before the panel exists or after it, and the
 * panel must show the text either way. Each test starts its own headless run and steps frames
 * before it looks at the panel.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.Game.Tests.Screens;

/// <summary>The menu's gift and update panels as a scene adopts them.</summary>
public sealed class NoticePanelTests
{
    [Fact]
    public void A_gift_announced_before_the_menu_exists_is_shown_when_the_panel_is_adopted_and_reopens_after_closing()
    {
        using var run = HeadlessRunner.Start(resourcesRoot: Resources.DefaultRoot);
        // No panel exists yet, so the text has to be kept until Adopt runs.
        MenuNotices.CreateGiftsPanel("Rubies for everyone");
        var canvas = UIFactory.Canvas("Menu Canvas");
        var gifts = GiftsPanel.Adopt(canvas.SceneObject);
        run.Step(30);
        Assert.True(gifts.panel!.ActiveSelf);
        Assert.Equal("Rubies for everyone", gifts.text!.Text);

        // Single also proves that the gift panel has exactly one button, the one that closes it.
        gifts.panel.GetComponentsInChildren<Button>().Single().OnClick.Invoke();
        Assert.False(gifts.panel.ActiveSelf);
        MenuNotices.OpenGiftsPanel();
        Assert.True(gifts.panel.ActiveSelf);
    }

    [Fact]
    public void A_mandatory_update_has_no_close_button_and_its_update_button_opens_the_link()
    {
        using var run = HeadlessRunner.Start(resourcesRoot: Resources.DefaultRoot);
        var canvas = UIFactory.Canvas("Menu Canvas");
        var update = UpdatePanel.Adopt(canvas.SceneObject, "https://127.0.0.1/update");
        MenuNotices.ShowUpdatePanel(true, "Please update");
        run.Step(30);
        Assert.True(update.panel!.ActiveSelf);
        Assert.False(update.closeButton!.ActiveSelf);
        Assert.Equal("Please update", update.message!.Text);
        // Hide has no effect while the update is mandatory, so the panel must still be active
        // afterwards.
        update.Hide();
        Assert.True(update.panel.ActiveSelf);
        update.OpenUpdateLink();
        Assert.Equal([new Uri("https://127.0.0.1/update")], run.OpenedUrls);

        // The same panel is reused for an optional update. The close button has to come back,
        // since the mandatory notice had hidden it.
        MenuNotices.ShowUpdatePanel(false, "Optional");
        Assert.True(update.closeButton.ActiveSelf);
        update.closeButton.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(update.panel.ActiveSelf);
    }
}
