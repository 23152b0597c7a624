using Storyloom.Engine;

namespace Core;

/// <summary>
/// The main menu's gift and update calls. The menu scene adopts the two panels (<c>GiftsPanel.Adopt</c>,
/// <c>UpdatePanel.Adopt</c>); until it has, the notices are kept and shown when a panel arrives.
/// </summary>
public static class MenuNotices
{
    private static Action<string>? s_gifts;
    private static Action? s_reopenGifts;
    private static Action<bool, string>? s_update;
    private static string? s_pendingGift;
    private static (bool Mandatory, string Message)? s_pendingUpdate;

    static MenuNotices()
    {
        EngineLoop.OnReset += () =>
        {
            s_gifts = null;
            s_reopenGifts = null;
            s_update = null;
            s_pendingGift = null;
            s_pendingUpdate = null;
        };
    }

    /// <summary>Creates the gifts panel with the announcement text.</summary>
    public static void CreateGiftsPanel(string text)
    {
        if (s_gifts is { } show)
        {
            show(text);
        }
        else
        {
            s_pendingGift = text;
        }
    }

    /// <summary>Shows the gifts panel again, or creates it with the loader's gift text.</summary>
    public static void OpenGiftsPanel()
    {
        if (s_reopenGifts is { } reopen)
        {
            reopen();
        }
        else if (LoaderHistoryLibrary.HasInstance)
        {
            CreateGiftsPanel(LoaderHistoryLibrary.Instance.giftText);
        }
    }

    /// <summary>Shows the update panel; a mandatory one has no close button.</summary>
    public static void ShowUpdatePanel(bool mandatory, string message)
    {
        if (s_update is { } show)
        {
            show(mandatory, message);
        }
        else
        {
            s_pendingUpdate = (mandatory, message);
        }
    }

    internal static void AdoptGifts(Action<string> create, Action reopen)
    {
        s_gifts = create;
        s_reopenGifts = reopen;
        if (s_pendingGift is { } text)
        {
            s_pendingGift = null;
            create(text);
        }
    }

    internal static void AdoptUpdate(Action<bool, string> show)
    {
        s_update = show;
        if (s_pendingUpdate is { } pending)
        {
            s_pendingUpdate = null;
            show(pending.Mandatory, pending.Message);
        }
    }

    internal static void Release(Action<string>? gifts, Action<bool, string>? update)
    {
        if (gifts != null && s_gifts == gifts)
        {
            s_gifts = null;
            s_reopenGifts = null;
        }

        if (update != null && s_update == update)
        {
            s_update = null;
        }
    }
}
