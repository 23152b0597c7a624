using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// Where the game opens its cloud data: once per process, before anything signs in or reads.
public partial class game_Data
{
    /// <summary>Raised, with a text for the player, when the cloud data of the data folder cannot be opened (a
    /// damaged file, or another program holding the store): start-up stops with it on screen.</summary>
    public static event Action<string>? CloudOpenFailed;

    /// <summary>The database of the data folder once <see cref="OpenCloud"/> has opened it; closed by the engine's reset.</summary>
    public static CloudDatabase? CloudStore { get; private set; }

    private static bool s_closeOnReset;

    /// <summary>
    /// Opens the sign-in (<see cref="cloudAuth"/>) and the database (<see cref="CloudStore"/>) of the data folder
    /// unless they are open already. False when they cannot be: the reason is logged and shown, and the damaged file is
    /// left as it is for the player to restore.
    /// </summary>
    public bool OpenCloud()
    {
        if (!s_closeOnReset)
        {
            s_closeOnReset = true;
            EngineLoop.OnReset += CloseCloud;
        }

        try
        {
            // The run's one sign-in and database: the sign-in chain and the screens use the same ones.
            cloudAuth ??= CloudApp.DefaultAuth;
            CloudStore ??= CloudApp.Database;
            return true;
        }
        catch (Exception e) when (e is CloudDataDamagedException or CloudStoreInUseException)
        {
            Log.Error("The cloud data cannot be opened: " + e.Message);
            CloudOpenFailed?.Invoke(e.Message);
            return false;
        }
    }

    // The default cloud app closes the database at the same reset.
    private static void CloseCloud() => CloudStore = null;
}
