/*
 * Loads the whole widget gallery without a window and checks that it lays out, draws and reacts.
 * Both tests step frames after loading and then find objects by their path in the hierarchy, so
 * renaming an object in the gallery breaks them.
 */
using Storyloom.Engine.UI;

namespace Storyloom.Engine.Tests.Widgets;

public class GalleryTests
{
    [Fact]
    public void The_widget_gallery_builds_lays_out_and_draws_headless()
    {
        using var run = HeadlessRunner.Start(540, 960);
        run.LoadScene(WidgetGallery.SceneName, WidgetGallery.Build);
        run.Step(3);
        Assert.Empty(run.Errors);
        var panel = (RectTransform)World.Find("Gallery Canvas/Languages")!.Transform;
        var rows = WidgetGallery.LanguageNames.Select(n => World.Find("Gallery Canvas/Languages/" + n)!.GetComponent<Label>()!).ToList();
        Assert.Equal(13, rows.Count);
        // Despite its name this holds the lower edge of the previous row. Rows run downwards while
        // y grows upwards, so each row's top must not exceed it; the huge first value lets the
        // first row pass.
        float prevTop = float.MaxValue;
        foreach (var l in rows)
        {
            var r = l.RectTransform.WorldRect;
            Assert.True(r.YMax <= prevTop + 0.01f, $"{l.Name} overlaps the row above");
            Assert.True(r.Y >= panel.WorldRect.Y - 0.01f, $"{l.Name} falls out of its panel");
            Assert.True(l.Layout.TextHeight <= l.RectTransform.Rect.Height + 0.5f, $"{l.Name} text {l.Layout.TextHeight} taller than its row {l.RectTransform.Rect.Height}");
            Assert.DoesNotContain(l.Layout.Glyphs, g => g.Glyph == 0); // no missing letters
            prevTop = r.Y;
        }
        var target = new RecordingDrawTarget(540, 960);
        UIRenderer.Draw(target);
        // A floor rather than an exact count, so the gallery can gain widgets without breaking the
        // test.
        Assert.True(target.QuadCount > 500);
        Assert.True(target.MaxClipDepth >= 1); // the carousel clips its cards
        // Tapping a switch flips it.
        var music = World.Find("Gallery Canvas/Controls/Switches/Toggle")!.GetComponent<Toggle>()!;
        Assert.True(music.IsOn);
        run.Tap(((RectTransform)music.Transform).WorldRect.Center);
        Assert.False(music.IsOn);
    }

    [Fact]
    public void The_gallery_names_each_language_as_its_speakers_write_it()
    {
        using var run = HeadlessRunner.Start(540, 960);
        run.LoadScene(WidgetGallery.SceneName, WidgetGallery.Build);
        run.Step(1);
        string[] own = ["Русский", "English", "Français", "Español", "Italiano", "Türkçe", "Deutsch", "Magyar", "Polski", "Português", "Svenska", "Dansk", "Română"];
        var dropdown = World.FindByType<Dropdown>()!;
        // Compared in sequence, so the order of the options matters as well as the spelling. The
        // rows below are found by the same names.
        Assert.Equal(own, dropdown.Options);
        foreach (var name in own)
            Assert.Contains(name, World.Find("Gallery Canvas/Languages/" + name)!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
    }
}
