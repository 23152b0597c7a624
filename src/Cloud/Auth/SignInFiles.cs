using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>
/// The sign-in files of the data folder, read strictly: a file that is there but does not hold what it should is
/// damage, never an empty list. Read as empty, the same account would sign in as a new user and its data be orphaned.
/// </summary>
internal static class SignInFiles
{
    public const string UsersFile = "cloud-users.json";
    public const string SessionFile = "cloud-session.json";
    public const string AccountsFile = "accounts.json";

    private const string UsersWhat = "sign-in user list";
    private const string UsersAdvice = "Restore it from a backup: without it no player on this computer reaches their saved progress.";
    private const string AccountsWhat = "list of local accounts";
    private const string AccountsAdvice = "Restore it from a backup: without it the accounts on this computer cannot sign in to their saved progress.";

    /// <summary>Account id to user id; empty when the file does not exist yet.</summary>
    public static Dictionary<string, string> LoadUsers(string folder)
    {
        string path = Path.Combine(folder, UsersFile);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = Parse(path, UsersWhat, UsersAdvice);
        if (doc == null) return map;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw Damaged(path, UsersWhat, "it holds " + Describe(doc.RootElement) + ", not a list of users", UsersAdvice);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name.Length == 0 || p.Value.ValueKind != JsonValueKind.String || !DatabaseKeys.IsValid(p.Value.GetString()))
                throw Damaged(path, UsersWhat, "an entry is not an account and its user", UsersAdvice);
            if (!map.TryAdd(p.Name, p.Value.GetString()!))
                throw Damaged(path, UsersWhat, "an account is listed twice", UsersAdvice);
        }
        return map;
    }

    /// <summary>The local accounts; empty when the file does not exist yet.</summary>
    public static List<LocalAccount> LoadAccounts(string folder)
    {
        string path = Path.Combine(folder, AccountsFile);
        var list = new List<LocalAccount>();
        using var doc = Parse(path, AccountsWhat, AccountsAdvice);
        if (doc == null) return list;
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw Damaged(path, AccountsWhat, "it holds " + Describe(doc.RootElement) + ", not a list of accounts", AccountsAdvice);
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty(nameof(LocalAccount.Id), out var id) || id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0
                || !e.TryGetProperty(nameof(LocalAccount.DisplayName), out var name) || name.ValueKind != JsonValueKind.String)
                throw Damaged(path, AccountsWhat, "an entry is missing its id or name", AccountsAdvice);
            list.Add(new LocalAccount(id.GetString()!, name.GetString()!));
        }
        return list;
    }

    /// <summary>Whether the sign-in files show that anyone has signed in here (a damaged list counts: it did once).</summary>
    public static bool ListAnyone(string folder)
    {
        try
        {
            return LoadUsers(folder).Count > 0 || LoadAccounts(folder).Count > 0;
        }
        catch (CloudDataDamagedException)
        {
            return true;
        }
    }

    private static JsonDocument? Parse(string path, string what, string advice)
    {
        var bytes = SecureFiles.ReadAllBytes(path);
        if (bytes == null) return null;
        if (bytes.Length == 0) throw Damaged(path, what, "it is empty", advice);
        try
        {
            return JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw Damaged(path, what, "it is not valid JSON: " + e.Message, advice, e);
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "a " + e.ValueKind.ToString().ToLowerInvariant() + " value",
    };

    private static CloudDataDamagedException Damaged(string path, string what, string problem, string advice, Exception? inner = null) =>
        new(path, what, problem, advice, inner);
}
