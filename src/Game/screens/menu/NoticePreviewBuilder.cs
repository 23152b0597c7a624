using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Previews of the menu's notice panels (<c>--preview gifts</c>, <c>--preview update</c>, <c>--preview update-mandatory</c>): the panel over the
/// dusk backdrop with a sample text, shown through the same calls the remote notices make.
/// </summary>
public static class NoticePreviewBuilder
{
    public const int GiftsIndex = 920;
    public const int UpdateIndex = 921;

    /// <summary>The build index to boot for <c>--preview gifts|update|update-mandatory</c>; null when another preview (or none) is asked for.</summary>
    public static int? FromArgs(string[] args)
    {
        var at = Array.IndexOf(args, "--preview");
        var name = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        switch (name)
        {
            case "gifts":
                Scenes.Register(GiftsIndex, "Gifts Preview", scene => Build(scene, false));
                return GiftsIndex;
            case "update":
                Scenes.Register(UpdateIndex, "Update Preview", scene => Build(scene, true));
                return UpdateIndex;
            case "update-mandatory":
                Scenes.Register(UpdateIndex, "Update Preview", scene => Build(scene, true, mandatory: true));
                return UpdateIndex;
            default:
                return null;
        }
    }

    private static void Build(Scene scene, bool update, bool mandatory = false)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Preview Canvas", 0, 0.5f);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);
        ScreenKit.Logo(root, 260);
        if (update)
        {
            UpdatePanel.Adopt(root, "https://127.0.0.1/update");
            MenuNotices.ShowUpdatePanel(mandatory, "A new version of Storyloom with new episodes is out.");
        }
        else
        {
            GiftsPanel.Adopt(root);
            MenuNotices.CreateGiftsPanel("A holiday gift: come back every day and collect rubies!");
        }
    }
}
