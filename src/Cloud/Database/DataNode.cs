/*
 * Holds the database's contents as an immutable tree and converts it from and to .NET values and
 * JSON. FromObject and FromJson walk the input recursively, check it and build nodes bottom-up
 * through FromLeaf and FromChildren. Throughout, a null node means "nothing here": reading a
 * missing path gives null, and setting null removes. SetAt returns a new root that shares the
 * untouched subtrees with the old one, so CloudDatabase can prepare the next tree, drop it when
 * the store fails, and leave earlier snapshots unchanged. DeepEquals then decides whether a
 * listener has anything new to hear.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>
/// One immutable node of the database tree: a leaf (long, double, bool or string) or an object of children.
/// Empty objects do not exist: a node that loses its last child is gone.
/// </summary>
internal sealed class DataNode
{
    /// <summary>
    /// The maps of this class grow from this empty one, through SetItem, Remove or ToBuilder, and
    /// so inherit its key comparer. A map started elsewhere could enumerate in another order, which
    /// IsArrayLike and the array output depend on.
    /// </summary>
    private static readonly ImmutableSortedDictionary<string, DataNode> s_noChildren =
        ImmutableSortedDictionary.Create<string, DataNode>(DatabasePath.KeyComparer.Instance);

    /// <summary>
    /// Null marks an object node; otherwise a boxed long, double, bool or string. WriteJson relies
    /// on this: for an object no case of its switch matches and it goes on to the children.
    /// </summary>
    public object? Leaf { get; }
    public ImmutableSortedDictionary<string, DataNode> Children { get; }
    public bool IsLeaf => Leaf != null;

    private DataNode(object? leaf, ImmutableSortedDictionary<string, DataNode> children)
    {
        Leaf = leaf;
        Children = children;
    }

    public static DataNode FromLeaf(object leaf) => new(leaf, s_noChildren);

    /// <summary>
    /// Returns null for an empty map, which is how empty objects are kept out of the tree. Callers
    /// must treat the result as "no node", not as an error.
    /// </summary>
    public static DataNode? FromChildren(ImmutableSortedDictionary<string, DataNode> children) =>
        children.Count == 0 ? null : new DataNode(null, children);

    public DataNode? GetChild(string key) => !IsLeaf && Children.TryGetValue(key, out var c) ? c : null;

    /// <summary>
    /// An empty remainder of the path returns this node itself. A path that runs through a leaf
    /// gives null, since GetChild finds nothing below a leaf.
    /// </summary>
    public DataNode? Get(IReadOnlyList<string> path, int from = 0)
    {
        DataNode? n = this;
        for (int i = from; i < path.Count && n != null; i++) n = n.GetChild(path[i]);
        return n;
    }

    /// <summary>The tree <paramref name="node"/> with the node at path[index..] replaced by <paramref name="value"/>.</summary>
    public static DataNode? SetAt(DataNode? node, IReadOnlyList<string> path, int index, DataNode? value)
    {
        if (index == path.Count) return value;
        // Removing what is not there changes nothing (a leaf above the path stays).
        if (value == null && node?.Get(path, index) == null) return node;
        // A leaf in the way of a deeper write is replaced by an object: setting a/b to 5 where a
        // holds 1 gives {a:{b:5}}, and the 1 is lost.
        var children = node == null || node.IsLeaf ? s_noChildren : node.Children;
        string key = path[index];
        children.TryGetValue(key, out var child);
        var updated = SetAt(child, path, index + 1, value);
        // If the child came back as the same instance, this node is returned too, so an unchanged
        // tree keeps its reference and DeepEquals can answer at once.
        if (ReferenceEquals(updated, child) && node != null && !node.IsLeaf) return node;
        children = updated == null ? children.Remove(key) : children.SetItem(key, updated);
        // Removal climbs upward here: taking b out of {a:{b:1}} empties a, the caller then removes
        // a from its own map, and the final result is null.
        return FromChildren(children);
    }

    public static bool DeepEquals(DataNode? a, DataNode? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null) return false;
        if (a.IsLeaf || b.IsLeaf) return a.IsLeaf && b.IsLeaf && LeafEquals(a.Leaf!, b.Leaf!);
        if (a.Children.Count != b.Children.Count) return false;
        // With the counts already equal, finding each key of a in b is enough; b cannot hold an
        // extra one.
        foreach (var (k, v) in a.Children)
            if (!b.Children.TryGetValue(k, out var w) || !DeepEquals(v, w)) return false;
        return true;
    }

    /// <summary>
    /// Leaves of different types are unequal, even long 1 and double 1.0. Input avoids that case
    /// because FromDouble turns 1.0 into a long before it is stored.
    /// </summary>
    private static bool LeafEquals(object a, object b) => (a, b) switch
    {
        (long x, long y) => x == y,
        (double x, double y) => x.Equals(y),
        (bool x, bool y) => x == y,
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>The rule by which an object reads back as a JSON array: its keys are exactly "0" .. "n-1".</summary>
    public bool IsArrayLike
    {
        get
        {
            if (IsLeaf || Children.Count == 0) return false;
            int i = 0;
            foreach (var key in Children.Keys)
            {
                // Compares the keys with a running index, so the comparer must enumerate integer
                // keys in numeric order, 9 before 10. Keys "0" and "2" fail at i = 1, and such an
                // object is written as an object.
                if (!DatabasePath.TryIntKey(key, out int k) || k != i) return false;
                i++;
            }
            return true;
        }
    }

    // ---- JSON out ----

    // Text stays readable (non-ASCII kept, quotes as \"): readers that keep a text raw show it as stored.
    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Keep the encoder the same as in s_writerOptions, or a string from LeafJson would be escaped
    /// differently from the same string written inside an object.
    /// </summary>
    private static readonly JsonSerializerOptions s_stringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string ToJson()
    {
        if (IsLeaf) return LeafJson(Leaf!);
        using var ms = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes its buffer,
        // and without that the text could be cut short.
        using (var w = new Utf8JsonWriter(ms, s_writerOptions)) WriteJson(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void WriteJson(Utf8JsonWriter w)
    {
        switch (Leaf)
        {
            case long l: w.WriteNumberValue(l); return;
            // Uses the same text as LeafJson, so a double looks alike in a whole tree and as a
            // single leaf.
            case double d: w.WriteRawValue(DoubleJson(d)); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
        }
        if (IsArrayLike)
        {
            w.WriteStartArray();
            foreach (var c in Children.Values) c.WriteJson(w);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        foreach (var (k, c) in Children)
        {
            w.WritePropertyName(k);
            c.WriteJson(w);
        }
        w.WriteEndObject();
    }

    public static string LeafJson(object leaf) => leaf switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => DoubleJson(d),
        bool b => b ? "true" : "false",
        string s => JsonSerializer.Serialize(s, s_stringOptions),
        _ => throw new InvalidOperationException("not a leaf"),
    };

    // Round-trip form; its exponent form ("1E+20") is valid JSON.
    private static string DoubleJson(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Plain .NET form: long, double, bool, string, Dictionary&lt;string, object&gt; or List&lt;object&gt;.</summary>
    public object ToValue()
    {
        if (IsLeaf) return Leaf!;
        if (IsArrayLike)
        {
            var list = new List<object>(Children.Count);
            foreach (var c in Children.Values) list.Add(c.ToValue());
            return list;
        }
        var dict = new Dictionary<string, object>(Children.Count);
        foreach (var (k, c) in Children) dict[k] = c.ToValue();
        return dict;
    }

    /// <summary>Every leaf below this node with its path relative to <paramref name="prefix"/>.</summary>
    public void CollectLeaves(string prefix, List<(string Path, string Json)> into)
    {
        if (IsLeaf)
        {
            into.Add((prefix, LeafJson(Leaf!)));
            return;
        }
        // The prefix starts each path, and the empty prefix adds no leading slash: {a:{b:1}} gives
        // "a/b" for prefix "" and "u/a/b" for prefix "u".
        foreach (var (k, c) in Children) c.CollectLeaves(prefix.Length == 0 ? k : prefix + "/" + k, into);
    }

    /// <summary>
    /// Counts the key levels below this node: 0 for a leaf, 2 for {a:{b:1}}. CloudDatabase.Write
    /// adds the path length to it, so the limit applies to the full path of the deepest leaf.
    /// </summary>
    public int Depth()
    {
        if (IsLeaf) return 0;
        int d = 0;
        foreach (var c in Children.Values) d = Math.Max(d, c.Depth());
        return d + 1;
    }

    // ---- values in ----

    /// <summary>Converts a value given to a set request. Throws <see cref="ArgumentException"/> with the reason.</summary>
    public static DataNode? FromObject(object? value, long nowMs, int depth = 0)
    {
        // Checked before descending, so a collection that contains itself ends in this exception
        // instead of exhausting the stack.
        if (depth > DatabasePath.MaxDepth) throw new ArgumentException("value is nested deeper than " + DatabasePath.MaxDepth + " levels");
        switch (value)
        {
            case null: return null;
            case ServerValue.TimestampPlaceholder: return FromLeaf(nowMs);
            case bool b: return FromLeaf(b);
            case string s:
                if (!DatabasePath.IsWellFormed(s)) throw new ArgumentException("text contains an unpaired surrogate (not valid Unicode)");
                return FromLeaf(s);
            case int or long or short or sbyte or byte or ushort or uint: return FromLeaf(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong u:
                // Refused because the cast below would wrap to a negative number.
                if (u > long.MaxValue) throw new ArgumentException("integer value is too large");
                return FromLeaf((long)u);
            case float f: return FromDouble(f);
            case double d: return FromDouble(d);
            case decimal m: return FromDouble((double)m);
            case JsonElement element: return FromElementChecked(element, nowMs, depth);
            // Must come before the IEnumerable case: a dictionary is enumerable as well and would
            // be stored as a list of its entries.
            case IDictionary dict:
            {
                var b = s_noChildren.ToBuilder();
                foreach (DictionaryEntry e in dict)
                {
                    if (e.Key is not string key) throw new ArgumentException("object keys must be strings");
                    string? bad = DatabasePath.CheckKey(key, 1);
                    if (bad != null) throw new ArgumentException("invalid value: " + bad + DatabasePath.KeyRules);
                    var child = FromObject(e.Value, nowMs, depth + 1);
                    if (child != null) b[key] = child;
                }
                return FromChildren(b.ToImmutable());
            }
            case IEnumerable list:
            {
                var b = s_noChildren.ToBuilder();
                int i = 0;
                foreach (var item in list)
                {
                    var child = FromObject(item, nowMs, depth + 1);
                    if (child != null) b[i.ToString(CultureInfo.InvariantCulture)] = child;
                    // The index advances past nulls too, so items keep their positions: ["x",
                    // null, "y"] is stored under keys 0 and 2 and no longer reads back as an
                    // array.
                    i++;
                }
                return FromChildren(b.ToImmutable());
            }
            default:
                throw new ArgumentException("unsupported value type " + value.GetType().Name +
                    " (use int, long, double, bool, string, null, a dictionary or a list)");
        }
    }

    private static DataNode FromDouble(double d)
    {
        if (double.IsNaN(d) || double.IsInfinity(d)) throw new ArgumentException("number is not finite");
        // Whole numbers below 2^53 in magnitude become long, so 3.0 and 3 are stored alike and
        // compare equal. From there on a double no longer represents each whole number exactly, so
        // the value stays a double, as does 2.5.
        if (Math.Abs(d) < 9007199254740992.0 && Math.Floor(d) == d) return FromLeaf((long)d);
        return FromLeaf(d);
    }

    private static readonly JsonDocumentOptions s_parseOptions = new() { MaxDepth = 64 };

    /// <summary>Parses raw JSON for a set request. Throws <see cref="ArgumentException"/> with the reason.</summary>
    public static DataNode? FromJson(string json, long nowMs)
    {
        if (json is null) throw new ArgumentException("raw JSON is missing");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_parseOptions); }
        catch (JsonException e) { throw new ArgumentException("malformed JSON: " + e.Message); }
        // The document can be disposed at once because the nodes hold their own strings and
        // numbers, no JsonElement. The JSON text null yields null, which as a written value means
        // removal.
        using (doc) return FromElementChecked(doc.RootElement, nowMs, 0);
    }

    // A text escape that decodes to an unpaired surrogate ("\uD800") passes the parser but not GetString.
    private static DataNode? FromElementChecked(JsonElement e, long nowMs, int depth)
    {
        // Wrapped once around the whole walk, as FromElement recurses into itself.
        // CloudDatabase.Write catches only ArgumentException from its build step, so another type
        // would reach the caller as a throw instead of a failed task.
        try { return FromElement(e, nowMs, depth); }
        catch (InvalidOperationException ex) { throw new ArgumentException("invalid JSON: " + ex.Message); }
    }

    public static DataNode? FromElement(JsonElement e, long nowMs, int depth)
    {
        if (depth > DatabasePath.MaxDepth) throw new ArgumentException("value is nested deeper than " + DatabasePath.MaxDepth + " levels");
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.True: return FromLeaf(true);
            case JsonValueKind.False: return FromLeaf(false);
            case JsonValueKind.String: return FromLeaf(e.GetString()!);
            case JsonValueKind.Number:
                // Fails for fractions, exponents and integers beyond long, which then go through
                // double: 2.0 comes out as long 2, and 1e999 reads as infinity and is refused by
                // FromDouble.
                if (e.TryGetInt64(out long l)) return FromLeaf(l);
                double d = e.GetDouble();
                return FromDouble(d);
            case JsonValueKind.Array:
            {
                var b = s_noChildren.ToBuilder();
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var child = FromElement(item, nowMs, depth + 1);
                    if (child != null) b[i.ToString(CultureInfo.InvariantCulture)] = child;
                    i++;
                }
                return FromChildren(b.ToImmutable());
            }
            case JsonValueKind.Object:
            {
                // Tested before the keys are read, otherwise the placeholder would be handled as
                // an ordinary object with the key ".sv".
                if (IsTimestampPlaceholder(e)) return FromLeaf(nowMs);
                var b = s_noChildren.ToBuilder();
                foreach (var p in e.EnumerateObject())
                {
                    string? bad = DatabasePath.CheckKey(p.Name, 1);
                    if (bad != null) throw new ArgumentException("invalid JSON: " + bad + DatabasePath.KeyRules);
                    if (b.ContainsKey(p.Name)) throw new ArgumentException("invalid JSON: key \"" + DatabasePath.Escape(p.Name) + "\" appears twice");
                    var child = FromElement(p.Value, nowMs, depth + 1);
                    if (child != null) b[p.Name] = child;
                }
                return FromChildren(b.ToImmutable());
            }
            default: throw new ArgumentException("unsupported JSON value");
        }
    }

    /// <summary>
    /// True for an object whose single property is ".sv" with the text "timestamp". The loop
    /// overwrites ok each time, so the count of 1 is what rules out further properties.
    /// </summary>
    private static bool IsTimestampPlaceholder(JsonElement e)
    {
        int n = 0;
        bool ok = false;
        foreach (var p in e.EnumerateObject())
        {
            n++;
            ok = p.Name == ".sv" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() == "timestamp";
        }
        return n == 1 && ok;
    }
}
