using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud;

/// <summary>
/// The embedded store: one row per leaf, keyed by its full path. WAL with synchronous FULL, so a committed request
/// survives a crash or power loss; one transaction per request, so none is ever half applied.
/// </summary>
internal sealed class SqliteStore : IDisposable
{
    public const string FileName = "cloud.db";
    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _deleteAt, _deleteBelow, _deleteAll, _insert;
    private readonly SqliteParameter _pAt, _pLo, _pHi, _pPath, _pValue;

    /// <summary>Tests make a commit fail through this.</summary>
    internal Action? BeforeCommit;

    public SqliteStore(string file)
    {
        _conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            _conn.Open();
            // Checked before anything is written: switching to WAL rewrites the header of a damaged file.
            if (new FileInfo(file).Length > 0) QuickCheck(file);
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=FULL;");
            Exec("CREATE TABLE IF NOT EXISTS nodes(path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            _conn.Dispose();
            CloudLog.Error("the cloud store cannot be opened: " + e.Message);
            throw Damaged(file, "it is not a database this game can read", e);
        }
        catch
        {
            _conn.Dispose();
            throw;
        }
        _file = file;

        _deleteAt = _conn.CreateCommand();
        _deleteAt.CommandText = "DELETE FROM nodes WHERE path = $at;";
        _pAt = _deleteAt.Parameters.Add("$at", SqliteType.Text);

        _deleteBelow = _conn.CreateCommand();
        _deleteBelow.CommandText = "DELETE FROM nodes WHERE path >= $lo AND path < $hi;";
        _pLo = _deleteBelow.Parameters.Add("$lo", SqliteType.Text);
        _pHi = _deleteBelow.Parameters.Add("$hi", SqliteType.Text);

        _deleteAll = _conn.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM nodes;";

        _insert = _conn.CreateCommand();
        _insert.CommandText = "INSERT OR REPLACE INTO nodes(path, value) VALUES($path, $value);";
        _pPath = _insert.Parameters.Add("$path", SqliteType.Text);
        _pValue = _insert.Parameters.Add("$value", SqliteType.Text);
    }

    private readonly string _file;

    internal static CloudDataDamagedException Damaged(string file, string problem, Exception? inner = null) =>
        new(file, "cloud save file", problem,
            "Restore it from a backup, or move it out of the folder to start again with no saved progress.", inner);

    // Not a database, malformed, or a table that is not ours: the file is damaged, not busy or unwritable.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26 || e.SqliteExtendedErrorCode is 11 or 26;

    private void QuickCheck(string path)
    {
        using var c = _conn.CreateCommand();
        c.CommandText = "PRAGMA quick_check;";
        var result = c.ExecuteScalar() as string;
        if (result == "ok") return;
        CloudLog.Error("the cloud store's check found: " + (result ?? "no answer"));
        throw Damaged(path, "the database check found damage");
    }

    private void Exec(string sql)
    {
        using var c = _conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Reads the whole tree. A row whose value is not valid JSON is a damaged store: reported, not skipped.</summary>
    public DataNode? LoadAll()
    {
        try
        {
            DataNode? root = null;
            using var c = _conn.CreateCommand();
            c.CommandText = "SELECT path, value FROM nodes;";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) throw Damaged(_file, "a row is empty");
                string path = r.GetString(0), json = r.GetString(1);
                var keys = path.Split('/');
                if (DatabasePath.CheckKeys(keys, 0) is { } bad)
                {
                    CloudLog.Error("the cloud store holds a bad path: " + bad);
                    throw Damaged(_file, "a row has a bad path");
                }
                DataNode? leaf;
                try { leaf = DataNode.FromJson(json, 0); }
                catch (ArgumentException e)
                {
                    CloudLog.Error("the cloud store holds a damaged value: " + e.Message);
                    throw Damaged(_file, "it holds a damaged value", e);
                }
                if (leaf == null || !leaf.IsLeaf) throw Damaged(_file, "it holds a damaged value");
                root = DataNode.SetAt(root, keys, 0, leaf);
            }
            return root;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            CloudLog.Error("the cloud store cannot be read: " + e.Message);
            throw Damaged(_file, "it cannot be read to the end", e);
        }
        catch (InvalidCastException e)
        {
            throw Damaged(_file, "a row is not text", e);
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
            tx = _conn.BeginTransaction();
            _deleteAt.Transaction = _deleteBelow.Transaction = _deleteAll.Transaction = _insert.Transaction = tx;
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
                        _pAt.Value = string.Join('/', path, 0, i + 1);
                        _deleteAt.ExecuteNonQuery();
                        break;
                    }
                }
                var old = current?.Get(path);
                if (old != null && !(old.IsLeaf && value is { IsLeaf: true }))
                {
                    Begin();
                    if (path.Length == 0) _deleteAll.ExecuteNonQuery();
                    else if (old.IsLeaf)
                    {
                        _pAt.Value = joined;
                        _deleteAt.ExecuteNonQuery();
                    }
                    else
                    {
                        // '0' follows '/' in byte order: [p/, p0) is exactly the subtree below p.
                        _pLo.Value = joined + "/";
                        _pHi.Value = joined + "0";
                        _deleteBelow.ExecuteNonQuery();
                    }
                }
                current = DataNode.SetAt(current, path, 0, value);
                if (value == null) continue;
                leaves.Clear();
                value.CollectLeaves(joined, leaves);
                Begin();
                foreach (var (p, json) in leaves)
                {
                    _pPath.Value = p;
                    _pValue.Value = json;
                    _insert.ExecuteNonQuery();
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
        _deleteAt.Dispose();
        _deleteBelow.Dispose();
        _deleteAll.Dispose();
        _insert.Dispose();
        _conn.Dispose();
    }
}
