using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud;

/// <summary>
/// The embedded store: one row per leaf, keyed by its full path. WAL with synchronous FULL, so a committed request
/// survives a crash or power loss; one transaction per request, so none is ever half applied.
/// </summary>
internal sealed class SqliteStore : IDisposable
{
    public const string FileName = "cloud.db";
    readonly SqliteConnection conn;
    readonly SqliteCommand deleteAt, deleteBelow, deleteAll, insert;
    readonly SqliteParameter pAt, pLo, pHi, pPath, pValue;

    /// <summary>Tests make a commit fail through this.</summary>
    internal Action? BeforeCommit;

    public SqliteStore(string file)
    {
        conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            // Checked before anything is written: switching to WAL rewrites the header of a damaged file.
            if (new FileInfo(file).Length > 0) QuickCheck(file);
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=FULL;");
            Exec("CREATE TABLE IF NOT EXISTS nodes(path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            conn.Dispose();
            throw Damaged(file, "it is not a database this game can read: " + e.Message, e);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        this.file = file;

        deleteAt = conn.CreateCommand();
        deleteAt.CommandText = "DELETE FROM nodes WHERE path = $at;";
        pAt = deleteAt.Parameters.Add("$at", SqliteType.Text);

        deleteBelow = conn.CreateCommand();
        deleteBelow.CommandText = "DELETE FROM nodes WHERE path >= $lo AND path < $hi;";
        pLo = deleteBelow.Parameters.Add("$lo", SqliteType.Text);
        pHi = deleteBelow.Parameters.Add("$hi", SqliteType.Text);

        deleteAll = conn.CreateCommand();
        deleteAll.CommandText = "DELETE FROM nodes;";

        insert = conn.CreateCommand();
        insert.CommandText = "INSERT OR REPLACE INTO nodes(path, value) VALUES($path, $value);";
        pPath = insert.Parameters.Add("$path", SqliteType.Text);
        pValue = insert.Parameters.Add("$value", SqliteType.Text);
    }

    readonly string file;

    internal static CloudDataDamagedException Damaged(string file, string problem, Exception? inner = null) =>
        new(file, "cloud save file", problem,
            "Restore it from a backup, or move it out of the folder to start again with no saved progress.", inner);

    // Not a database, malformed, or a table that is not ours: the file is damaged, not busy or unwritable.
    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26 || e.SqliteExtendedErrorCode is 11 or 26;

    void QuickCheck(string path)
    {
        using var c = conn.CreateCommand();
        c.CommandText = "PRAGMA quick_check;";
        var result = c.ExecuteScalar() as string;
        if (result != "ok") throw Damaged(path, "the database check found: " + (result ?? "no answer"));
    }

    void Exec(string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Reads the whole tree. A row whose value is not valid JSON is a damaged store: reported, not skipped.</summary>
    public DataNode? LoadAll()
    {
        try
        {
            DataNode? root = null;
            using var c = conn.CreateCommand();
            c.CommandText = "SELECT path, value FROM nodes;";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) throw Damaged(file, "a row is empty");
                string path = r.GetString(0), json = r.GetString(1);
                var keys = path.Split('/');
                if (DatabasePath.CheckKeys(keys, 0) is { } bad) throw Damaged(file, "a row has a bad path: " + bad);
                DataNode? leaf;
                try { leaf = DataNode.FromJson(json, 0); }
                catch (ArgumentException e) { throw Damaged(file, "it holds a damaged value: " + e.Message); }
                if (leaf == null || !leaf.IsLeaf) throw Damaged(file, "it holds a damaged value");
                root = DataNode.SetAt(root, keys, 0, leaf);
            }
            return root;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw Damaged(file, "it cannot be read to the end: " + e.Message, e);
        }
        catch (InvalidCastException e)
        {
            throw Damaged(file, "a row is not text", e);
        }
    }

    /// <summary>Replaces the node at each path (null removes it) in one transaction. <paramref name="before"/> is the
    /// tree the file holds now (memory always matches the file), so only rows that exist are deleted.</summary>
    public void Apply(IReadOnlyList<(string[] Path, DataNode? Value)> changes, DataNode? before)
    {
        SqliteTransaction? tx = null;
        void Begin()
        {
            if (tx != null) return;
            tx = conn.BeginTransaction();
            deleteAt.Transaction = deleteBelow.Transaction = deleteAll.Transaction = insert.Transaction = tx;
        }
        try
        {
            var current = before;
            var leaves = new List<(string Path, string Json)>();
            foreach (var (path, value) in changes)
            {
                string joined = string.Join('/', path);
                // A leaf standing where this path needs an object is replaced.
                var node = value == null ? null : current;
                for (int i = 0; i < path.Length - 1 && node != null; i++)
                {
                    node = node.GetChild(path[i]);
                    if (node is { IsLeaf: true })
                    {
                        Begin();
                        pAt.Value = string.Join('/', path, 0, i + 1);
                        deleteAt.ExecuteNonQuery();
                        break;
                    }
                }
                var old = current?.Get(path);
                if (old != null && !(old.IsLeaf && value is { IsLeaf: true }))
                {
                    Begin();
                    if (path.Length == 0) deleteAll.ExecuteNonQuery();
                    else if (old.IsLeaf)
                    {
                        pAt.Value = joined;
                        deleteAt.ExecuteNonQuery();
                    }
                    else
                    {
                        // '0' follows '/' in byte order: [p/, p0) is exactly the subtree below p.
                        pLo.Value = joined + "/";
                        pHi.Value = joined + "0";
                        deleteBelow.ExecuteNonQuery();
                    }
                }
                current = DataNode.SetAt(current, path, 0, value);
                if (value == null) continue;
                leaves.Clear();
                value.CollectLeaves(joined, leaves);
                Begin();
                foreach (var (p, json) in leaves)
                {
                    pPath.Value = p;
                    pValue.Value = json;
                    insert.ExecuteNonQuery();
                }
            }
            BeforeCommit?.Invoke();
            tx?.Commit();
        }
        finally
        {
            tx?.Dispose();
        }
    }

    public void Dispose()
    {
        deleteAt.Dispose();
        deleteBelow.Dispose();
        deleteAll.Dispose();
        insert.Dispose();
        conn.Dispose();
    }
}
