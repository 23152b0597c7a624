/*
 * Administers the cloud store of a data folder from the command line: lists users, exports or
 * imports one user's node as JSON, and switches tester access. Run takes out the --data option,
 * picks the command by name and argument count, and turns the expected exceptions into a message
 * and an exit code. Commands check their arguments before they call Open, so a mistyped call ends
 * without touching the store, and they hold the database until they return. The asynchronous
 * database calls are waited for synchronously through Read and Wait.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Storyloom.Cloud;

namespace Storyloom.CloudAdmin;

/// <summary>Inspects and edits the embedded cloud store of a data folder. Refuses while the game has it open.</summary>
public static class AdminTool
{
    /// <summary>
    /// Run returns these and Program.cs makes them the process exit code, so renumbering them
    /// changes what calling scripts see.
    /// </summary>
    public const int Ok = 0, Failed = 1, Usage = 2, InUse = 3;

    /// <summary>
    /// Malformed bytes throw instead of turning into U+FFFD; Import relies on that to refuse a
    /// damaged file rather than store altered text.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private const string UsageText = """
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
        // The option may stand before or after the command. Only its first occurrence is taken
        // out: "users --data A --data B" leaves "users --data B", which fails as wrong arguments.
        int at = rest.IndexOf("--data");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count) return Fail(stderr, "--data needs a folder", Usage);
            folder = rest[at + 1];
            rest.RemoveRange(at, 2);
        }
        folder ??= AdminSettings.DataFolder;
        if (rest.Count == 0) return Fail(stderr, UsageText.TrimEnd(), Usage);

        string command = rest[0];
        var a = rest.Skip(1).ToArray();
        try
        {
            // The length guards are what let the arms index a. A known command with the wrong
            // count, such as "import bob", falls through to the last arm and returns Usage.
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
        catch (CloudDataDamagedException e)
        {
            return Fail(stderr, "error: " + e.Message, Failed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DatabaseException)
        {
            // Open's errors for a missing folder or store arrive here, as do file errors from
            // Export and Import. Other exception types pass through to the caller.
            return Fail(stderr, "error: " + e.Message, Failed);
        }
    }

    private static int Fail(TextWriter w, string message, int code)
    {
        w.WriteLine(message);
        return code;
    }

    /// <summary>
    /// Checks for the folder and cloud.db first, so a mistyped folder is reported before OpenAdmin
    /// is reached. The caller owns the result and must dispose it.
    /// </summary>
    private static CloudDatabase Open(string folder)
    {
        if (!Directory.Exists(folder)) throw new IOException("no data folder " + folder);
        if (!File.Exists(Path.Combine(folder, "cloud.db"))) throw new IOException("no cloud store in " + folder);
        return CloudDatabase.OpenAdmin(folder);
    }

    /// <summary>
    /// Null means the id is usable. Otherwise the reason is already on stderr and the caller only
    /// has to return Usage.
    /// </summary>
    private static string? CheckUid(string uid, TextWriter stderr)
    {
        string? bad = DatabaseKeys.Check(uid);
        if (bad != null) stderr.WriteLine("invalid user id: " + bad);
        return bad;
    }

    /// <summary>The absolute form of a file argument; null when it cannot name a file (empty, a NUL character).</summary>
    private static string? FullPath(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        try { return Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>
    /// A null path reads the whole store from its root. GetResult rethrows the original exception,
    /// not an AggregateException, so the catch clauses in Run still match.
    /// </summary>
    private static DataSnapshot Read(CloudDatabase db, string? path) =>
        (path == null ? db.RootReference : db.RootReference.Child(path)).GetValueAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Import's catch of DatabaseException depends on GetResult here; t.Wait() would wrap the
    /// exception in an AggregateException.
    /// </summary>
    private static void Wait(Task t) => t.GetAwaiter().GetResult();

    private static int Users(string folder, TextWriter stdout)
    {
        using var db = Open(folder);
        foreach (var u in Read(db, null).Children)
        {
            var tester = u.Child(AccessRules.TesterKey);
            // Compares raw JSON, so only the boolean true is marked; the string "true" keeps its
            // quotes and does not match.
            stdout.WriteLine(u.Key + "\t" + u.ChildrenCount + " keys" + (tester.GetRawJsonValue() == "true" ? "\ttester" : ""));
        }
        return Ok;
    }

    private static int Export(string folder, string uid, string? file, TextWriter stdout, TextWriter stderr)
    {
        if (CheckUid(uid, stderr) != null) return Usage;
        string? full = null;
        // After this test, full is null only when no file was given, which is what selects stdout
        // below.
        if (file != null && (full = FullPath(file)) == null)
            return Fail(stderr, "export needs a usable file name, not \"" + file.Replace("\0", "\\0", StringComparison.Ordinal) + "\"", Usage);
        // The final move overwrites its target, so "export bob" aimed at cloud.db in the data
        // folder would replace the store itself.
        if (full != null && IsInside(full, folder))
            return Fail(stderr, "export will not write into the data folder " + Path.GetFullPath(folder) +
                " (its files belong to the game): choose a file elsewhere", Usage);
        using var db = Open(folder);
        var node = Read(db, uid);
        if (!node.Exists) return Fail(stderr, "error: no such user in the store (see `users`)", Failed);
        string json = node.GetRawJsonValue()!;
        if (full == null)
        {
            stdout.WriteLine(json);
            return Ok;
        }
        // The temporary file sits beside the target, so the move is a rename within one directory.
        // An existing target keeps its old content until the new text is completely written.
        string temp = full + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        try
        {
            // The inner block closes the stream before the move, since Windows refuses to move a
            // file held open with FileShare.None.
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(s_strictUtf8.GetBytes(json + "\n"));
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A failed clean-up is swallowed so that the rethrow below reports the error that
            // caused it.
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        stdout.WriteLine("exported " + node.ChildrenCount + " keys to " + full);
        return Ok;
    }

    /// <summary>Whether <paramref name="file"/>, or what it links to, lies in <paramref name="folder"/> (or what that
    /// links to). The store, its journal and lock, and the sign-in files all live there.</summary>
    private static bool IsInside(string file, string folder)
    {
        // Compares each known spelling of the folder with each one of the file, because a link can
        // hide a match. With /link pointing to /data, a new file /link/x has no target of its own,
        // but its resolved parent gives /data/x, which lies in /data.
        var folders = new List<string> { Path.GetFullPath(folder) };
        if (Resolved(folders[0], isFolder: true) is { } realFolder) folders.Add(realFolder);
        var files = new List<string> { file };
        if (Resolved(file, isFolder: false) is { } realFile) files.Add(realFile);
        if (Path.GetDirectoryName(file) is { } parent && Resolved(parent, isFolder: true) is { } realParent)
            files.Add(Path.Combine(realParent, Path.GetFileName(file)));
        // Paths differing only in case count as the same except on Linux, whose file systems are
        // normally case-sensitive.
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var d in folders)
        {
            // The trailing separator keeps /data from matching its sibling /data2/x. The equality
            // test below catches a file argument that names the folder itself.
            string prefix = Path.TrimEndingDirectorySeparator(d) + Path.DirectorySeparatorChar;
            foreach (var f in files)
                if (f.StartsWith(prefix, comparison) || string.Equals(Path.TrimEndingDirectorySeparator(f), Path.TrimEndingDirectorySeparator(d), comparison))
                    return true;
        }
        return false;
    }

    /// <summary>
    /// Follows a chain of links to its end. Null means the path is no link, does not exist or could
    /// not be examined; IsInside then goes by its other spellings.
    /// </summary>
    private static string? Resolved(string path, bool isFolder)
    {
        try
        {
            FileSystemInfo info = isFolder ? new DirectoryInfo(path) : new FileInfo(path);
            var target = info.Exists ? info.ResolveLinkTarget(returnFinalTarget: true) : null;
            return target == null ? null : Path.GetFullPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Checks the file completely before opening the store. The write replaces the node rather than
    /// merging, so children missing from the file are lost.
    /// </summary>
    private static int Import(string folder, string uid, string file, TextWriter stdout, TextWriter stderr)
    {
        if (CheckUid(uid, stderr) != null) return Usage;
        if (!File.Exists(file)) return Fail(stderr, "error: no file " + file, Failed);
        string json;
        try
        {
            var bytes = File.ReadAllBytes(file);
            // GetString would keep a byte order mark as U+FEFF, which the JSON parser rejects, so
            // its three bytes are skipped.
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            json = s_strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            return Fail(stderr, "error: " + file + " is not valid UTF-8 text; nothing was imported", Failed);
        }
        try
        {
            // The parsed document serves only for checking; the text itself is what gets stored.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // The kind test must come first, because EnumerateObject throws on anything but an
            // object.
            if (root.ValueKind != JsonValueKind.Object || IsTimestampPlaceholder(root))
                return Fail(stderr, "error: " + file + " must hold a JSON object of the user's children (a user node); nothing was imported", Failed);
            // {"a":null,"b":{}} is refused here, while {"a":0} passes, as zero and false count as
            // values.
            if (!HoldsData(root))
                return Fail(stderr, "error: " + file + " holds no values, which would delete the user; nothing was imported", Failed);
        }
        catch (JsonException e)
        {
            return Fail(stderr, "error: " + file + " is not valid JSON: " + e.Message, Failed);
        }
        using var db = Open(folder);
        // Caught here rather than in Run so that the message names the file.
        try
        {
            Wait(db.RootReference.Child(uid).SetRawJsonValueAsync(json));
        }
        catch (DatabaseException e)
        {
            return Fail(stderr, "error: " + file + " was not imported: " + e.Message, Failed);
        }
        // Counts what the store holds after the write, not what the file listed.
        stdout.WriteLine("imported " + Read(db, uid).ChildrenCount + " keys");
        return Ok;
    }

    /// <summary>The server-time placeholder: stored, it would turn the user's node into a number.</summary>
    private static bool IsTimestampPlaceholder(JsonElement e)
    {
        // Looks at the top level only, where a single ".sv" property is enough to refuse the file.
        foreach (var p in e.EnumerateObject())
            if (p.Name == ".sv") return true;
        return false;
    }

    /// <summary>Whether storing <paramref name="e"/> leaves any value (nulls and empty objects or arrays store nothing).</summary>
    private static bool HoldsData(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => false,
        JsonValueKind.Object => e.EnumerateObject().Any(p => HoldsData(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Any(HoldsData),
        _ => true,
    };

    private static int SetTester(string folder, string uid, string value, TextWriter stdout, TextWriter stderr)
    {
        if (CheckUid(uid, stderr) != null) return Usage;
        bool on;
        // Only these exact lower-case words count; "True" or "1" is an error, not a silent false.
        if (value == "true") on = true;
        else if (value == "false") on = false;
        else return Fail(stderr, "set-tester takes true or false, not " + value, Usage);
        using var db = Open(folder);
        // Without this check a mistyped id would create a new user holding nothing but the flag.
        if (!Read(db, uid).Exists) return Fail(stderr, "error: no such user in the store (see `users`)", Failed);
        // Withdrawing stores false and leaves the key in place.
        Wait(db.RootReference.Child(uid).Child(AccessRules.TesterKey).SetValueAsync(on));
        stdout.WriteLine("tester access " + (on ? "granted" : "withdrawn"));
        return Ok;
    }
}
