/*
 * Runs the admin command-line tool in-process against a real store in a temporary folder. A test
 * seeds a Store with JSON, calls AdminTool.Run (mostly through Store.Run), then checks the exit
 * code, the text in the two writers and the JSON left behind. The helper opens the database just
 * for the length of one seed or one read, because the tool opens the same folder itself and
 * answers InUse while another handle holds it. Tests of refused commands also read the data back,
 * so an error code alone does not pass them.
 */
using Storyloom.CloudAdmin;

namespace Storyloom.Cloud.Tests;

public class CloudAdminTests
{
    /// <summary>
    /// Owns a data folder seeded with raw JSON at the root, so the top-level keys of that JSON are
    /// the user ids the commands take.
    /// </summary>
    private sealed class Store : IDisposable
    {
        public readonly TempFolder Folder = new();

        public Store(string json)
        {
            // Closed when the constructor returns; a handle kept open here would make the first
            // Run answer InUse.
            using var db = CloudDatabase.OpenAdmin(Folder.Path);
            db.RootReference.SetRawJsonValueAsync(json).GetAwaiter().GetResult();
        }

        public (int Code, string Out, string Err) Run(params string[] args)
        {
            using var o = new StringWriter();
            using var e = new StringWriter();
            int code = AdminTool.Run(["--data", Folder.Path, .. args], o, e);
            return (code, o.ToString(), e.ToString());
        }

        public string Json(string path)
        {
            // A fresh handle for each read shows what the tool really left in the folder. A
            // missing node gives "absent", which is not valid JSON and so cannot be mistaken for a
            // stored value.
            using var db = CloudDatabase.OpenAdmin(Folder.Path);
            return db.RootReference.Child(path).GetValueAsync().GetAwaiter().GetResult().GetRawJsonValue() ?? "absent";
        }

        public void Dispose() => Folder.Dispose();
    }

    [Fact]
    public void UsersExportImportRoundTrip()
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3,\"" + AccessRules.TesterKey + "\":true},\"u2\":{\"Keys\":1}}");
        var users = s.Run("users");
        Assert.Equal(0, users.Code);
        // The number counts a user's direct children and is not the value stored under Keys: u1
        // has Rubies and the tester flag, hence 2, and u2 has the one child Keys, hence 1.
        Assert.Equal(new[] { "u1\t2 keys\ttester", "u2\t1 keys" }, users.Out.TrimEnd().Split('\n'));

        // The file goes to a second folder because an export into the data folder is refused.
        using var elsewhere = new TempFolder();
        string file = Path.Combine(elsewhere.Path, "u1.json");
        Assert.Equal(0, s.Run("export", "u1", file).Code);
        Assert.Equal(0, s.Run("import", "u2", file).Code);
        // u2 held Keys before the import, so equality with u1 shows that import replaces the node
        // instead of merging into it.
        Assert.Equal(s.Json("u1"), s.Json("u2"));

        // Without a file argument the JSON goes to standard output; Trim removes the line end
        // after it.
        var stdout = s.Run("export", "u2");
        Assert.Equal(s.Json("u1"), stdout.Out.Trim());
    }

    [Fact]
    public void SetTesterGrantsAndWithdraws()
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        Assert.Equal(0, s.Run("set-tester", "u1", "true").Code);
        Assert.Equal("true", s.Json("u1/" + AccessRules.TesterKey));
        Assert.Equal(0, s.Run("set-tester", "u1", "false").Code);
        // Withdrawing stores false and keeps the key; a removed key would read as "absent".
        Assert.Equal("false", s.Json("u1/" + AccessRules.TesterKey));
    }

    /// <summary>
    /// Usage is the answer to arguments that are wrong in themselves: a wrong count, an unknown
    /// command, a flag other than true or false, an id with path characters, an unusable file name.
    /// Failed is the answer to a well-formed command whose user or input file does not exist.
    /// </summary>
    [Theory]
    [InlineData(AdminTool.Usage, "set-tester", "u1", "yes")]
    [InlineData(AdminTool.Usage, "set-tester", "u1")]
    [InlineData(AdminTool.Usage, "set-tester", "../u1", "true")]
    [InlineData(AdminTool.Usage, "export", "u1#", "f")]
    [InlineData(AdminTool.Usage, "import", "a/b", "f")]
    [InlineData(AdminTool.Usage, "frobnicate")]
    [InlineData(AdminTool.Usage, "users", "extra")]
    [InlineData(AdminTool.Usage, "export", "u1", "")]
    [InlineData(AdminTool.Usage, "export", "u1", "out\0.json")]
    [InlineData(AdminTool.Failed, "set-tester", "nobody", "true")]
    [InlineData(AdminTool.Failed, "export", "nobody")]
    [InlineData(AdminTool.Failed, "import", "u1", "missing-file.json")]
    public void BadArgumentsAreRefusedAndChangeNothing(int code, params string[] args)
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        string before = s.Json("u1");
        var r = s.Run(args);
        Assert.Equal(code, r.Code);
        Assert.NotEqual("", r.Err.Trim());
        Assert.Equal(before, s.Json("u1"));
        // Guards the set-tester case: granting the flag to an unknown user must not create that
        // user.
        Assert.Equal("absent", s.Json("nobody"));
    }

    /// <summary>
    /// Covers cut-off JSON, two values that are not objects, a forbidden key and an unpaired
    /// surrogate. The surrogate is written as a JSON escape, so the file's bytes are plain ASCII
    /// and the refusal has to come from the decoded text.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"bad.key\":1}")]
    [InlineData("{\"Name\":\"\\uD800\"}")]
    public void ImportOfABadFileChangesNothing(string content)
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        string file = Path.Combine(s.Folder.Path, "in.json");
        File.WriteAllText(file, content);
        var r = s.Run("import", "u1", file);
        Assert.Equal(AdminTool.Failed, r.Code);
        Assert.Equal("{\"Rubies\":3}", s.Json("u1"));
    }

    [Fact]
    public void RefusesWhileTheGameHasTheStoreOpen()
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        // Holds the store as the game does until the block ends; the second argument runs each
        // posted callback at once.
        using (CloudDatabase.Open(s.Folder.Path, a => a()))
        {
            // The commands that merely read are refused as well as the one that writes.
            foreach (var args in new[] { new[] { "users" }, ["set-tester", "u1", "true"], ["export", "u1"] })
            {
                var r = s.Run(args);
                Assert.Equal(AdminTool.InUse, r.Code);
                Assert.Contains("in use", r.Err, StringComparison.Ordinal);
            }
        }
        Assert.Equal(0, s.Run("users").Code);
    }

    [Fact]
    public void AFolderWithoutAStoreIsAnErrorNotANewStore()
    {
        using var f = new TempFolder();
        using var e = new StringWriter();
        using var o = new StringWriter();
        Assert.Equal(AdminTool.Failed, AdminTool.Run(["--data", f.Path, "users"], o, e));
        Assert.Contains("no cloud store", e.ToString(), StringComparison.Ordinal);
        // Opening an empty folder with CloudDatabase.OpenAdmin creates a store, as the Store
        // helper relies on, so a missing cloud.db shows that the tool stopped before that.
        Assert.False(File.Exists(Path.Combine(f.Path, "cloud.db")));
    }

    /// <summary>
    /// The targets are files that exist, files that do not, a path that comes back through "..",
    /// and the folder itself: the place decides, not the name or whether the file is there.
    /// </summary>
    [Theory]
    [InlineData("cloud.db")]
    [InlineData("cloud.db-wal")]
    [InlineData("cloud.lock")]
    [InlineData("accounts.json")]
    [InlineData("cloud-users.json")]
    [InlineData("cloud-session.json")]
    [InlineData("new-file.json")]
    [InlineData("sub/../cloud.db")]
    [InlineData(".")]
    public void Export_refuses_every_file_of_the_data_folder(string target)
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        File.WriteAllText(Path.Combine(s.Folder.Path, "accounts.json"), "[]");
        var before = Directory.GetFiles(s.Folder.Path).ToDictionary(f => f, File.ReadAllBytes);
        var r = s.Run("export", "u1", Path.Combine(s.Folder.Path, target));
        Assert.Equal(AdminTool.Usage, r.Code);
        Assert.Contains("data folder", r.Err, StringComparison.Ordinal);
        // Comparing the names catches a newly created file, which the loop below would miss
        // because it visits just the files seen before.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(s.Folder.Path).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal("{\"Rubies\":3}", s.Json("u1"));
    }

    [Fact]
    public void Export_refuses_a_link_into_the_data_folder_and_a_data_folder_reached_through_a_link()
    {
        if (OperatingSystem.IsWindows()) return; // links need extra rights there
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        using var outside = new TempFolder();
        string store = Path.Combine(s.Folder.Path, "cloud.db");
        var bytes = File.ReadAllBytes(store);
        string fileLink = Path.Combine(outside.Path, "looks-harmless.json");
        File.CreateSymbolicLink(fileLink, store);
        string folderLink = Path.Combine(outside.Path, "data");
        Directory.CreateSymbolicLink(folderLink, s.Folder.Path);

        // Both paths lie outside the data folder by their text and inside it by their target:
        // first a link to the store itself, then a file below a linked directory.
        Assert.Equal(AdminTool.Usage, s.Run("export", "u1", fileLink).Code);
        Assert.Equal(AdminTool.Usage, s.Run("export", "u1", Path.Combine(folderLink, "cloud.db")).Code);
        Assert.Equal(bytes, File.ReadAllBytes(store));
        // A plain file beside the links is accepted, so the refusals come from where the links
        // lead and not from the folder that holds them.
        Assert.Equal(0, s.Run("export", "u1", Path.Combine(outside.Path, "u1.json")).Code);
    }

    /// <summary>
    /// Each of these parses as a JSON object but gives no child to store: a server-value marker, an
    /// empty object, and an object whose members are null or empty.
    /// </summary>
    [Theory]
    [InlineData("{\".sv\":\"timestamp\"}")]
    [InlineData("{}")]
    [InlineData("{\"a\":null,\"b\":{}}")]
    public void Import_refuses_what_is_not_an_object_of_children(string content)
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        using var elsewhere = new TempFolder();
        string file = Path.Combine(elsewhere.Path, "in.json");
        File.WriteAllText(file, content);
        var r = s.Run("import", "u1", file);
        Assert.Equal(AdminTool.Failed, r.Code);
        Assert.Contains("nothing was imported", r.Err, StringComparison.Ordinal);
        Assert.Equal("{\"Rubies\":3}", s.Json("u1"));
    }

    [Fact]
    public void Import_refuses_invalid_utf8_and_takes_a_byte_order_mark()
    {
        using var s = new Store("{\"u1\":{\"Rubies\":3}}");
        using var elsewhere = new TempFolder();
        string file = Path.Combine(elsewhere.Path, "in.json");
        // 0xC3 starts a two-byte UTF-8 sequence and 0x28 cannot continue one, so the text is
        // invalid although the JSON around it is well formed.
        File.WriteAllBytes(file, [.. "{\"Name\":\"A"u8, 0xC3, 0x28, .. "\"}"u8]);
        var bad = s.Run("import", "u1", file);
        Assert.Equal(AdminTool.Failed, bad.Code);
        Assert.Contains("not valid UTF-8", bad.Err, StringComparison.Ordinal);
        Assert.Equal("{\"Rubies\":3}", s.Json("u1"));

        // These three bytes are the UTF-8 byte order mark; they must be skipped and not reach the
        // stored value.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "{\"Name\":\"Zoë\"}"u8]);
        Assert.Equal(0, s.Run("import", "u1", file).Code);
        Assert.Equal("{\"Name\":\"Zoë\"}", s.Json("u1"));
    }
}
