using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// A preview of the currency counters (<c>--preview counters</c>): the counters over the dusk backdrop, with a
/// game state holding sample balances that change now and then, so the pulse can be seen.
/// </summary>
public static class CountersPreviewBuilder
{
    public const int BuildIndex = 910;
    public const string SceneName = "Counters Preview";

    /// <summary>Registers the preview named after <c>--preview</c>, if any. Returns the build index to boot (null
    /// when no preview is asked for) or an error text for an unknown preview.</summary>
    public static (int? Index, string? Error) FromArgs(string[] args)
    {
        int at = Array.IndexOf(args, "--preview");
        if (at < 0) return (null, null);
        if (at + 1 < args.Length && PlayPreviewBuilder.TryRegister(args[at + 1])) return (PlayPreviewBuilder.BuildIndex, null);
        if (at + 1 < args.Length && ChoicePreviewBuilder.TryRegister(args[at + 1])) return (ChoicePreviewBuilder.BuildIndex, null);
        if (at + 1 < args.Length && UI.EndScreenPreview.TryRegister(args[at + 1])) return (PlayPreviewBuilder.BuildIndex, null);
        if (at + 1 < args.Length && EntryPanelPreviewBuilder.TryRegister(args[at + 1])) return (EntryPanelPreviewBuilder.BuildIndex, null);
        if (at + 1 >= args.Length || args[at + 1] != "counters") return (null, "--preview needs the name of a preview: dialogue[:LINE], choice[:stat|:spend|:poor], name[:ru], codeword[:ru] or counters.");
        Scenes.Register(BuildIndex, SceneName, Build);
        return (BuildIndex, null);
    }

    public static void Build(Scene scene)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Preview Canvas", 0, 0.5f);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);
        CurrencyCounters.TopBar(root);
        ScreenKit.Logo(root, 980);
        var caption = UIFactory.Label(root, "Rubies · Keys · Pearls", 54, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Italic, "Caption");
        ScreenKit.TopStrip(caption.RectTransform, 1190, 80);

        game_Data.rubies_count = CounterMask.EncodeCounter(1250);
        game_Data.keys_count = CounterMask.EncodeCounter(5);
        game_Data.pearls_count = CounterMask.EncodeCounter(40);
        var state = new SceneObject("Game State");
        state.AddComponent<game_Data>();
        state.AddComponent<PreviewBalances>();
    }

    /// <summary>Changes one sample balance every few seconds and tells its counter, as a cloud report would.</summary>
    private sealed class PreviewBalances : Behaviour
    {
        private float _next = 2.5f;
        private int _turn;

        protected override void Update()
        {
            _next -= GameTime.DeltaTime;
            if (_next > 0) return;
            _next = 2.5f;
            var game = game_Data.Instance;
            switch (_turn++ % 3)
            {
                case 0: game.UpdateRubies?.Invoke(Bump(ref game_Data.rubies_count, -30)); break;
                case 1: game.UpdateKeys?.Invoke(Bump(ref game_Data.keys_count, 1)); break;
                default: game.UpdatePearls?.Invoke(Bump(ref game_Data.pearls_count, 5)); break;
            }
        }

        private static string Bump(ref string? masked, int by)
        {
            int value = CounterMask.DecodeCounter(masked) + by;
            masked = CounterMask.EncodeCounter(value);
            return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
