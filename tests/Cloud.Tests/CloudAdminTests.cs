using Storyloom.CloudAdmin;

namespace Storyloom.Cloud.Tests;

public class CloudAdminTests
{
    sealed class Store : IDisposable
    {
        public readonly TempFolder Folder = new();

        public Store(string json)
        {
            using var db = CloudDatabase.OpenAdmin(Folder.Path);
            db.RootReference.SetRawJsonValueAsync(json).GetAwaiter().GetResult();
        }

        public (int Code, string Out, string Err) Run(params string[] args)
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = AdminTool.Run(["--data", Folder.Path, .. args], o, e);
            return (code, o.ToString(), e.ToString());
        }

        public string Json(string path)
        {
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
        Assert.Equal(new[] { "u1\t2 keys\ttester", "u2\t1 keys" }, users.Out.TrimEnd().Split('\n'));

        using var elsewhere = new TempFolder();
        string file = Path.Combine(elsewhere.Path, "u1.json");
        Assert.Equal(0, s.Run("export", "u1", file).Code);
        Assert.Equal(0, s.Run("import", "u2", file).Code);
        Assert.Equal(s.Json("u1"), s.Json("u2"));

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
        Assert.Equal("false", s.Json("u1/" + AccessRules.TesterKey));
    }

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
        Assert.Equal("absent", s.Json("nobody"));
    }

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
        using (CloudDatabase.Open(s.Folder.Path, a => a()))
        {
            foreach (var args in new[] { new[] { "users" }, ["set-tester", "u1", "true"], ["export", "u1"] })
            {
                var r = s.Run(args);
                Assert.Equal(AdminTool.InUse, r.Code);
                Assert.Contains("in use", r.Err);
            }
        }
        Assert.Equal(0, s.Run("users").Code);
    }

    [Fact]
    public void AFolderWithoutAStoreIsAnErrorNotANewStore()
    {
        using var f = new TempFolder();
        var e = new StringWriter();
        Assert.Equal(AdminTool.Failed, AdminTool.Run(["--data", f.Path, "users"], new StringWriter(), e));
        Assert.Contains("no cloud store", e.ToString());
        Assert.False(File.Exists(Path.Combine(f.Path, "cloud.db")));
    }
}
