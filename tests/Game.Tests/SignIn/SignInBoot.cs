using System.Numerics;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace Storyloom.Game.Tests.SignIn;

/// <summary>
/// The boot scene headless, with the sign-in's prompt replaced by a scripted one (or the real chooser left in place),
/// in a data folder that a second start can reuse. Counts the dependency checks it lets through.
/// </summary>
public sealed class SignInBoot : IDisposable
{
    public HeadlessRunner Run { get; }
    public ScriptedAccountPrompt? Prompt { get; }
    public string Folder { get; }
    public int DependencyChecks { get; private set; }

    private SignInBoot(HeadlessRunner run, ScriptedAccountPrompt? prompt, string folder)
    {
        Run = run;
        Prompt = prompt;
        Folder = folder;
    }

    /// <summary>Boots scene 0 with a stored language (none when 0). <paramref name="prompt"/> null keeps the real chooser;
    /// <paramref name="folder"/> reuses the data folder of an earlier start.</summary>
    public static SignInBoot Start(ScriptedAccountPrompt? prompt, int language = 2, string? folder = null,
        Func<Task<DependencyStatus>>? dependencyCheck = null, Func<Credential, Task<CloudUser>>? cloudSignIn = null,
        Action? beforeScene = null)
    {
        var run = HeadlessRunner.Start();
        folder ??= run.DataFolder;
        AppServices.SetDataFolder(folder);
        AppServices.SystemLanguage = "en";
        if (language > 0)
        {
            Preferences.SetInt(game_Data.LanguagePreferenceKey, language);
        }
        var boot = new SignInBoot(run, prompt, folder);
        CloudApp.DependencyCheckOverride = () =>
        {
            boot.DependencyChecks++;
            return dependencyCheck?.Invoke() ?? CloudApp.DefaultAuth.CheckAndFixDependenciesAsync();
        };
        CloudApp.CloudSignInOverride = cloudSignIn;
        beforeScene?.Invoke();
        Scenes.Register(MenuSceneBuilder.BuildIndex, MenuSceneBuilder.SceneName, MenuSceneBuilder.Build);
        run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build, buildIndex: BootSceneBuilder.BuildIndex);
        if (prompt != null)
        {
            CloudApp.Chooser = prompt;
        }

        run.Step(3);
        return boot;
    }

    public game_Data Game => game_Data.Instance;

    /// <summary>Whether the menu is up: its covers built and the boot scene gone.</summary>
    public bool AtMenu => UI.SnapScrolling.HasInstance && UI.SnapScrolling.Instance.IsReady
                          && Scenes.GetByBuildIndex(BootSceneBuilder.BuildIndex) == null && game_Data.Instance.menuSwitchRoutine == null;

    /// <summary>Steps until the menu is up.</summary>
    public void UntilMenu() => Until(() => AtMenu, "the menu");

    /// <summary>Steps until the condition holds, letting the cloud's worker tasks finish between frames.</summary>
    public void Until(Func<bool> condition, string what)
    {
        if (!Run.StepUntilWithTasks(condition, 3000))
        {
            throw new TimeoutException("not reached: " + what);
        }
    }

    /// <summary>Steps a few frames more, with time for worker tasks, so that anything still to come has come.</summary>
    public void Settle()
    {
        for (var i = 0; i < 20; i++)
        {
            Thread.Sleep(2);
            Run.Step();
        }
    }

    public SceneObject Object(string name) =>
        Scenes.Loaded.SelectMany(s => s.RootObjects).SelectMany(Descendants).First(o => o.Name == name);

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string Text(string panel, string label) =>
        Descendants(Object(panel)).First(o => o.Name == label).GetComponent<Label>()!.Text;

    public void Press(string panel, string button)
    {
        var target = Descendants(Object(panel)).First(o => o.Name == button);
        UISystem.LayoutAll();
        var r = target.GetComponent<RectTransform>()!.WorldRect;
        Run.Tap(new Vector2(r.XMin + (r.Width / 2), r.YMin + (r.Height / 2)));
        Run.Step(2);
    }

    public static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    /// <summary>The result of a task that has completed.</summary>
    public static T Done<T>(Task<T> task) => task.GetAwaiter().GetResult();

    public void Dispose() => Run.Dispose();
}
