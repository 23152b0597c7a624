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
        conn.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        Exec("CREATE TABLE IF NOT EXISTS nodes(path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;");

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

    void Exec(string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Reads the whole tree. A row whose value is not valid JSON is a damaged store: reported, not skipped.</summary>
    public DataNode? LoadAll()
    {
        DataNode? root = null;
        using var c = conn.CreateCommand();
        c.CommandText = "SELECT path, value FROM nodes;";
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            string path = r.GetString(0), json = r.GetString(1);
            DataNode? leaf;
            try { leaf = DataNode.FromJson(json, 0); }
            catch (ArgumentException e) { throw new InvalidDataException("the cloud store holds a damaged value: " + e.Message); }
            if (leaf == null || !leaf.IsLeaf) throw new InvalidDataException("the cloud store holds a damaged value");
            root = DataNode.SetAt(root, path.Split('/'), 0, leaf);
        }
        return root;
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
