using System.Text.Json;
using Storyloom.Cloud;

namespace Storyloom.CloudAdmin;

/// <summary>Inspects and edits the embedded cloud store of a data folder. Refuses while the game has it open.</summary>
public static class AdminTool
{
    public const int Ok = 0, Failed = 1, Usage = 2, InUse = 3;
    public const string DataFolderVariable = "STORYLOOM_DATA_DIR";

    const string UsageText = """
        usage: CloudAdmin [--data DIR] COMMAND
          users                         list the user ids in the store
          export <uid> [file]           write the user's node as JSON (to stdout without a file)
          import <uid> <file>           replace the user's node with the JSON object in file
          set-tester <uid> true|false   grant or withdraw tester access
        DIR defaults to $STORYLOOM_DATA_DIR, else the local application data folder + Storyloom.
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var rest = new List<string>(args);
        string? folder = null;
        int at = rest.IndexOf("--data");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count) return Fail(stderr, "--data needs a folder", Usage);
            folder = rest[at + 1];
            rest.RemoveRange(at, 2);
        }
        folder ??= DefaultFolder();
        if (rest.Count == 0) return Fail(stderr, UsageText.TrimEnd(), Usage);

        string command = rest[0];
        var a = rest.Skip(1).ToArray();
        try
        {
            return command switch
            {
                "users" when a.Length == 0 => Users(folder, stdout),
                "export" when a.Length is 1 or 2 => Export(folder, a[0], a.Length == 2 ? a[1] : null, stdout, stderr),
                "import" when a.Length == 2 => Import(folder, a[0], a[1], stdout, stderr),
                "set-tester" when a.Length == 2 => SetTester(folder, a[0], a[1], stdout, stderr),
                "help" or "--help" or "-h" => Fail(stdout, UsageText.TrimEnd(), Ok),
                _ => Fail(stderr, "unknown command or wrong arguments: " + string.Join(' ', rest) + "\n" + UsageText.TrimEnd(), Usage),
            };
        }
        catch (CloudStoreInUseException e)
        {
            return Fail(stderr, "in use: " + e.Message + "; close the game first", InUse);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DatabaseException)
        {
            return Fail(stderr, "error: " + e.Message, Failed);
        }
    }

    static string DefaultFolder()
    {
        string? env = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Storyloom");
    }

    static int Fail(TextWriter w, string message, int code)
    {
        w.WriteLine(message);
        return code;
    }

    static CloudDatabase Open(string folder)
    {
        if (!Directory.Exists(folder)) throw new IOException("no data folder " + folder);
        if (!File.Exists(Path.Combine(folder, "cloud.db"))) throw new IOException("no cloud store in " + folder);
        return CloudDatabase.OpenAdmin(folder);
    }

    static string? CheckUid(string uid, TextWriter stderr)
    {
        string? bad = DatabaseKeys.Check(uid);
        if (bad != null) stderr.WriteLine("invalid user id: " + bad);
        return bad;
    }

    /// <summary>The absolute form of a file argument; null when it cannot name a file (empty, a NUL character).</summary>
    static string? FullPath(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        try { return Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    static DataSnapshot Read(CloudDatabase db, string? path) =>
        (path == null ? db.RootReference : db.RootReference.Child(path)).GetValueAsync().GetAwaiter().GetResult();

    static void Wait(Task t) => t.GetAwaiter().GetResult();

    static int Users(string folder, TextWriter stdout)
    {
        using var db = Open(folder);
        foreach (var u in Read(db, null).Children)
        {
            var tester = u.Child(AccessRules.TesterKey);
            stdout.WriteLine(u.Key + "\t" + u.ChildrenCount + " keys" + (tester.GetRawJsonValue() == "true" ? "\ttester" : ""));
        }
        return Ok;
    }

    static int Export(string folder, string uid, string? file, TextWriter stdout, TextWriter stderr)
    {
        if (CheckUid(uid, stderr) != null) return Usage;
        string? full = null;
        if (file != null && (full = FullPath(file)) == null)
            return Fail(stderr, "export needs a usable file name, not \"" + file.Replace("\0", "\\0") + "\"", Usage);
        using var db = Open(folder);
        var node = Read(db, uid);
        if (!node.Exists) return Fail(stderr, "error: no such user in the store (see `users`)", Failed);
        string json = node.GetRawJsonValue()!;
        if (file == null)
        {
            stdout.WriteLine(json);
            return Ok;
        }
        string temp = full + ".tmp";
        try
        {
            File.WriteAllText(temp, json + "\n");
            File.Move(temp, full!, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        stdout.WriteLine("exported " + node.ChildrenCount + " keys to " + full);
        return Ok;
    }

    static int Import(string folder, string uid, string file, TextWriter stdout, TextWriter stderr)
    {
        if (CheckUid(uid, stderr) != null) return Usage;
        if (!File.Exists(file)) return Fail(stderr, "error: no file " + file, Failed);
        string json = File.ReadAllText(file);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Fail(stderr, "error: " + file + " must hold a JSON object (a user node)", Failed);
        }
        catch (JsonException e)
        {
            return Fail(stderr, "error: " + file + " is not valid JSON: " + e.Message, Failed);
        }
        using var db = Open(folder);
        try
        {
            Wait(db.RootReference.Child(uid).SetRawJsonValueAsync(json));
        }
        catch (DatabaseException e)
        {
            return Fail(stderr, "error: " + file + " was not imported: " + e.Message, Failed);
        }
        stdout.WriteLine("imported " + Read(db, uid).ChildrenCount + " keys");
        return Ok;
    }

    static int SetTester(string folder, string uid, string value, TextWriter stdout, TextWriter stderr)
    {
        if (CheckUid(uid, stderr) != null) return Usage;
        bool on;
        if (value == "true") on = true;
        else if (value == "false") on = false;
        else return Fail(stderr, "set-tester takes true or false, not " + value, Usage);
        using var db = Open(folder);
        if (!Read(db, uid).Exists) return Fail(stderr, "error: no such user in the store (see `users`)", Failed);
        Wait(db.RootReference.Child(uid).Child(AccessRules.TesterKey).SetValueAsync(on));
        stdout.WriteLine("tester access " + (on ? "granted" : "withdrawn"));
        return Ok;
    }
}
