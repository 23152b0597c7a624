using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.SignIn;
using UI;
using Xunit.Abstractions;

namespace Storyloom.Game.Tests.Menu;

public class MainRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug_road()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        try
        {
            boot.UntilMenu();
        }
        finally
        {
            foreach (var m in boot.Run.Messages) output.WriteLine(m.ToString());
            output.WriteLine($"loaded {boot.Game.loadedStoryCount}/{boot.Game.storyCountToLoad} data {game_Data._isDataComplete} snap {SnapScrolling.HasInstance}");
        }
    }
}
