/*
 * Puts unusable text into one of the cloud data files, then loads the boot scene and steps three
 * frames. Start-up must end on an active error panel whose text names that file and asks for a
 * restore from a backup, with the file's own text left unchanged.
 */
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace Storyloom.Game.Tests.Boot;

public class DamagedCloudDataTests
{
    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    [Theory]
    [InlineData("cloud.db", "this is not a database, it is a note the player saved over it by mistake")]
    [InlineData("cloud-users.json", "null")]
    [InlineData("accounts.json", "[{\"Id\":\"a\"}]")]
    public void A_damaged_cloud_file_stops_start_up_with_its_name_on_the_start_up_error_panel(string file, string content)
    {
        using var run = HeadlessRunner.Start();
        string path = Path.Combine(run.DataFolder, file);
        // Has to happen before the scene loads, so that start-up meets the damaged file.
        File.WriteAllText(path, content);

        run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build);
        run.Step(3);

        var panel = Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).First(o => o.Name == "Startup Error Panel");
        Assert.True(panel.ActiveInHierarchy);
        var text = Descendants(panel).First(o => o.Name == "Text").GetComponent<Label>()!.Text;
        Assert.Contains(file, text, StringComparison.Ordinal);
        Assert.Contains("Restore it from a backup", text, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(path));
    }
}
