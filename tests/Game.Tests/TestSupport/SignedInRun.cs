using System.Collections;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.TestSupport;

/// <summary>
/// A headless engine run with a real local cloud database and a signed-in player: a fresh data folder, a
/// local account signed in through the cloud sign-in, the database opened for that user, one
/// <see cref="game_Data"/> object with <see cref="game_Data.UID"/> and <c>databaseRoot</c> set, and one
/// progress record per story name given. Dispose tears it all down.
/// </summary>
public sealed class SignedInRun : IDisposable
{
    public HeadlessRunner Engine { get; }
    public CloudAuth Auth { get; }
    public CloudDatabase Database { get; }
    public string UserId { get; }
    public game_Data Game { get; }

    /// <summary>The signed-in user's node.</summary>
    public DatabaseReference UserNode => Database.RootReference.Child(UserId);

    private SignedInRun(HeadlessRunner engine, CloudAuth auth, CloudDatabase database, string userId, game_Data game)
    {
        Engine = engine;
        Auth = auth;
        Database = database;
        UserId = userId;
        Game = game;
    }

    /// <summary>Starts a run with one record per story name (current slot 1, season 1, episode 1); the first
    /// story is the current one.</summary>
    public static SignedInRun Start(params string[] storyNames) => Start(Screen.DefaultWidth, Screen.DefaultHeight, storyNames);

    /// <summary>The same on a screen of the given size.</summary>
    public static SignedInRun Start(int screenWidth, int screenHeight, params string[] storyNames)
    {
        var engine = HeadlessRunner.Start(screenWidth, screenHeight);
        try
        {
            string folder = engine.DataFolder;
            var auth = CloudAuth.Open(folder, MainThread.Post);
            var signIn = new AccountSignIn(folder, new ScriptedAccountPrompt().Create("Tester"));
            var account = Wait(engine, signIn.SignInAsync());
            var user = Wait(engine, auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null)));
            var database = CloudDatabase.Open(folder, MainThread.Post, auth);

            game_Data.UID = user.UserId;
            var holder = new SceneObject("GameState");
            var game = holder.AddComponent<game_Data>();
            game.databaseRoot = database.RootReference;
            game.cloudAuth = auth;
            game_Data.HistoriesDataGame = storyNames
                .Select(n => new StoryProgressRecord { storyName = n, currentSlot = 1, currentSeason = 1, currentSeries = 1 })
                .ToArray();
            game_Data.HistorysCount = storyNames.Length;
            game_Data.CurrentHistory = storyNames.Length > 0 ? 1 : 0;
            engine.Step();
            return new SignedInRun(engine, auth, database, user.UserId, game);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>The current story's record.</summary>
    public StoryProgressRecord Record => game_Data.HistoriesDataGame![game_Data.CurrentHistory - 1];

    /// <summary>Replaces the user node with <paramref name="json"/> and takes the sign-in snapshot of it.</summary>
    public void SeedAndSnapshot(string json)
    {
        Await(UserNode.SetRawJsonValueAsync(json));
        TakeSnapshot();
    }

    /// <summary>Reads the user node into <see cref="game_Data.DBSnapshot"/>, as the account load does.</summary>
    public void TakeSnapshot() => game_Data.DBSnapshot = Await(UserNode.GetValueAsync());

    /// <summary>Sets a value below the user node directly (a write made after sign-in).</summary>
    public void Put(string path, string json) => Await(UserNode.Child(path).SetRawJsonValueAsync(json));

    /// <summary>The stored raw JSON below the user node, or null when absent.</summary>
    public string? Json(string path) => Await(UserNode.Child(path).GetValueAsync()).GetRawJsonValue();

    /// <summary>The stored text below the user node, decoded from its JSON string, or null when absent.</summary>
    public string? Text(string path) =>
        Json(path) is { } json ? System.Text.Json.JsonSerializer.Deserialize<string>(json) : null;

    /// <summary>JSON in one canonical spelling (escapes differ between writers), for comparisons.</summary>
    public static string? Normalize(string? json) =>
        json is null ? null : System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonDocument.Parse(json).RootElement);

    /// <summary>Starts a routine on game_Data and steps frames until it has ended.</summary>
    public Routine Run(IEnumerator routine)
    {
        var handle = Game.StartRoutine(routine);
        StepUntil(() => handle.IsDone);
        return handle;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps frames until the condition holds. Database requests complete on the store's worker, so
    /// between frames this yields the processor briefly; the limit only guards against a hang.</summary>
    public void StepUntil(Func<bool> condition) => StepUntil(Engine, condition);

    private static void StepUntil(HeadlessRunner engine, Func<bool> condition)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("condition not met within 30 s");
            engine.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public T Await<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private static T Wait<T>(HeadlessRunner engine, Task<T> task)
    {
        StepUntil(engine, () => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Database.Dispose();
        Engine.Dispose();
    }
}
