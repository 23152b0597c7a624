using System.Collections;

namespace Storyloom.Cloud;

/// <summary>A path in the database. Cheap to create; two references to the same path are equal.</summary>
public sealed class DatabaseReference : IEquatable<DatabaseReference>
{
    private readonly CloudDatabase _db;
    private readonly string? _rawKey;

    internal string[] Keys { get; }
    /// <summary>Why this path is not usable (a bad key); its requests fault with this reason.</summary>
    internal string? InvalidReason { get; }

    internal DatabaseReference(CloudDatabase db, string[] keys, string? invalidReason, string? rawKey = null)
    {
        _db = db;
        Keys = keys;
        InvalidReason = invalidReason;
        _rawKey = rawKey;
    }

    public CloudDatabase Database => _db;

    /// <summary>The last key of the path; null for the root.</summary>
    public string? Key => _rawKey ?? (Keys.Length == 0 ? null : Keys[^1]);

    public DatabaseReference? Parent =>
        InvalidReason != null ? null : Keys.Length == 0 ? null : new DatabaseReference(_db, Keys[..^1], null);

    public DatabaseReference Root => _db.RootReference;

    /// <summary>The reference at <paramref name="path"/> ("a" or "a/b/c") below this one. A bad key does not throw:
    /// every request on the returned reference faults with the reason.</summary>
    public DatabaseReference Child(string path)
    {
        if (InvalidReason != null) return new DatabaseReference(_db, Keys, InvalidReason, path);
        string? bad = DatabasePath.Split(path, Keys.Length, out var more);
        if (bad != null) return new DatabaseReference(_db, Keys, bad, path);
        return Below(more);
    }

    /// <summary>The reference below this one at <paramref name="keys"/>, one key per item (a '/' inside an item is
    /// not a separator but a bad key). For paths already built key by key with <see cref="DatabaseKeys"/>: nothing is
    /// joined or split again. No keys gives this reference. A bad key does not throw, as with <see cref="Child(string)"/>.</summary>
    public DatabaseReference Child(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) return this;
        string? raw = keys[^1];
        if (InvalidReason != null) return new DatabaseReference(_db, Keys, InvalidReason, raw);
        string? bad = DatabasePath.CheckKeys(keys, Keys.Length);
        if (bad != null) return new DatabaseReference(_db, Keys, bad, raw ?? "");
        return Below(keys);
    }

    private DatabaseReference Below(IReadOnlyList<string> more)
    {
        var keys = new string[Keys.Length + more.Count];
        Keys.CopyTo(keys, 0);
        for (int i = 0; i < more.Count; i++) keys[Keys.Length + i] = more[i];
        return new DatabaseReference(_db, keys, null);
    }

    /// <summary>Sets an int, long, double, bool, string, <see cref="ServerValue.Timestamp"/>, dictionary or list;
    /// null removes the node.</summary>
    public Task SetValueAsync(object? value) =>
        _db.Write(this, now => [(Keys, DataNode.FromObject(value, now))]);

    /// <summary>Sets the node from JSON text ("null" removes it). {".sv":"timestamp"} becomes the server time.</summary>
    public Task SetRawJsonValueAsync(string json) =>
        _db.Write(this, now => [(Keys, DataNode.FromJson(json, now))]);

    public Task RemoveValueAsync() => _db.Write(this, _ => [(Keys, null)]);

    /// <summary>Sets several descendants at once, keyed by relative path ("a" or "a/b"); null values remove.
    /// All or nothing: one bad key or value faults the whole request.</summary>
    public Task UpdateChildrenAsync(IDictionary<string, object?> update) => _db.Write(this, now =>
    {
        ArgumentNullException.ThrowIfNull(update);
        var changes = new List<(string[] Path, DataNode? Value)>(update.Count);
        foreach (var (relative, value) in update)
        {
            string? bad = DatabasePath.Split(relative, Keys.Length, out var more);
            if (bad != null) throw new ArgumentException(bad);
            changes.Add(([.. Keys, .. more], DataNode.FromObject(value, now)));
        }
        for (int i = 0; i < changes.Count; i++)
            for (int j = 0; j < changes.Count; j++)
                if (i != j && IsPrefix(changes[i].Path, changes[j].Path))
                    throw new ArgumentException("update paths overlap: one is inside another");
        return changes;
    });

    private static bool IsPrefix(string[] a, string[] b)
    {
        if (a.Length > b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }

    public Task<DataSnapshot> GetValueAsync() => _db.Read(this);

    /// <summary>Reported once (on the main thread) when added, then after every change of this node's value.
    /// Removing takes the handler off this path.</summary>
    public event EventHandler<ValueChangedEventArgs>? ValueChanged
    {
        add => _db.AddListener(this, value);
        remove => _db.RemoveListener(this, value);
    }

    public bool Equals(DatabaseReference? other)
    {
        if (other is null || other._db != _db || other.InvalidReason != InvalidReason || other.Keys.Length != Keys.Length) return false;
        if (InvalidReason != null && other._rawKey != _rawKey) return false;
        for (int i = 0; i < Keys.Length; i++) if (Keys[i] != other.Keys[i]) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is DatabaseReference r && Equals(r);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var k in Keys) h.Add(k);
        return h.ToHashCode();
    }

    /// <summary>The path with the user id hidden, safe for logs.</summary>
    public override string ToString() =>
        InvalidReason != null ? "(invalid path)" : DatabasePath.Redacted(Keys);
}

/// <summary>An immutable copy of a node's value at the time it was read.</summary>
public sealed class DataSnapshot
{
    private readonly DataNode? _node;

    internal DataSnapshot(DatabaseReference reference, DataNode? node)
    {
        Reference = reference;
        _node = node;
    }

    public DatabaseReference Reference { get; }
    public string? Key => Reference.Key;
    public bool Exists => _node != null;
    public bool HasChildren => _node is { IsLeaf: false };
    public long ChildrenCount => _node is { IsLeaf: false } ? _node.Children.Count : 0;

    /// <summary>The descendant at <paramref name="path"/>; an empty snapshot when absent or when the path is bad.</summary>
    public DataSnapshot Child(string path) => At(Reference.Child(path));

    /// <summary>The descendant at <paramref name="keys"/>, one key per item (see <see cref="DatabaseReference.Child(IReadOnlyList{string})"/>).</summary>
    public DataSnapshot Child(IReadOnlyList<string> keys) => At(Reference.Child(keys));

    private DataSnapshot At(DatabaseReference r)
    {
        if (r.InvalidReason != null || _node == null) return new DataSnapshot(r, null);
        return new DataSnapshot(r, _node.Get(r.Keys, Reference.Keys.Length));
    }

    public bool HasChild(string path) => Child(path).Exists;

    /// <summary>The children in key order (integer keys by value first, then the others).</summary>
    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            if (_node == null || _node.IsLeaf) yield break;
            foreach (var (k, c) in _node.Children)
                yield return new DataSnapshot(Reference.Child(k), c);
        }
    }

    /// <summary>JSON text of the value, null when absent. Objects whose keys are exactly 0..n-1 come back as arrays.</summary>
    public string? GetRawJsonValue() => _node?.ToJson();

    /// <summary>long, double, bool, string, Dictionary&lt;string, object&gt;, List&lt;object&gt; or null.</summary>
    public object? Value => _node?.ToValue();

    public override string ToString() => "DataSnapshot(" + Reference + (Exists ? ")" : ", absent)");
}
