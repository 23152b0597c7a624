using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>A preview of the support window (<c>--preview support</c>), open over the dusk backdrop with a sample
/// player id.</summary>
public static class SupportPreviewBuilder
{
    public const int BuildIndex = 911;
    public const string SceneName = "Support Preview";
    public const string PreviewName = "support";

    /// <summary>Registers the preview when <c>--preview support</c> is asked for; returns its build index, else null.</summary>
    public static int? FromArgs(string[] args)
    {
        int at = Array.IndexOf(args, "--preview");
        if (at < 0 || at + 1 >= args.Length || args[at + 1] != PreviewName) return null;
        Scenes.Register(BuildIndex, SceneName, Build);
        return BuildIndex;
    }

    public static void Build(Scene scene)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Preview Canvas", 0, 0.5f);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);
        ScreenKit.Logo(root, 260);
        game_Data.UID = "Xk2vR9pQe4LmT7wYc3NbHs8aJd5F";
        SupportWindow.Adopt(root).Open();
    }
}
