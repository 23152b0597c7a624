/*
 * Sells products from a fixed list without real payment, through a desktop store and a scripted
 * one for tests. A purchase looks up the product, then the desktop store asks for confirmation and
 * appends a line to a log before it reports success. Ordinary refusals, such as an unknown product
 * or a cancelled confirmation, come back as a failed PurchaseResult rather than an exception.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Storyloom.Cloud;

public enum ProductKind { Consumable, Subscription }

public sealed record StoreProduct(string Id, string Title, string Price, ProductKind Kind = ProductKind.Consumable);

/// <summary>
/// Built through the two factories, a success carries a transaction id and no error, and a failure
/// carries an error and no transaction id.
/// </summary>
public sealed record PurchaseResult(bool Succeeded, string ProductId, string? TransactionId, string? Error)
{
    public static PurchaseResult Success(string productId, string transactionId) => new(true, productId, transactionId, null);
    public static PurchaseResult Failure(string productId, string error) => new(false, productId, null, error);
}

/// <summary>In-app purchases. A purchase's task completes off the main thread.</summary>
public interface IStore
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? GetProduct(string productId);
    Task<PurchaseResult> PurchaseAsync(string productId);
}

/// <summary>
/// Desktop store: the configured products; a purchase succeeds when <c>confirm</c> agrees (always, without one) and
/// is recorded in <c>purchases.jsonl</c> of the data folder. No money changes hands.
/// </summary>
public sealed class DesktopStore : IStore
{
    public const string FileName = "purchases.jsonl";
    private readonly Dictionary<string, StoreProduct> _byId;
    /// <summary>
    /// Null when no data folder was given; purchases then succeed without being recorded.
    /// </summary>
    private readonly string? _logPath;
    private readonly Func<StoreProduct, Task<bool>>? _confirm;
    private readonly TimeProvider _clock;

    public DesktopStore(IEnumerable<StoreProduct> products, string? dataFolder = null,
        Func<StoreProduct, Task<bool>>? confirm = null, TimeProvider? clock = null)
    {
        Products = products.ToArray();
        _byId = new Dictionary<string, StoreProduct>(StringComparer.Ordinal);
        // Ids are compared ordinally, so "Gems" and "gems" are different products, while an exact
        // repeat stops construction.
        foreach (var p in Products)
            if (!_byId.TryAdd(p.Id, p)) throw new ArgumentException("product " + p.Id + " is listed twice");
        _logPath = dataFolder == null ? null : Path.Combine(Path.GetFullPath(dataFolder), FileName);
        _confirm = confirm;
        _clock = clock ?? TimeProvider.System;
    }

    public IReadOnlyList<StoreProduct> Products { get; }

    public StoreProduct? GetProduct(string productId) => productId != null && _byId.TryGetValue(productId, out var p) ? p : null;

    public async Task<PurchaseResult> PurchaseAsync(string productId)
    {
        // Returns to the caller before any work is done, so neither the confirmation nor the file
        // write runs inside the caller's own call.
        await Task.Yield();
        var product = GetProduct(productId);
        if (product == null) return PurchaseResult.Failure(productId ?? "", "unknown product");
        if (_confirm != null && !await _confirm(product).ConfigureAwait(false)) return PurchaseResult.Failure(product.Id, "cancelled");
        // Eight random bytes become 16 lower-case hex digits.
        string tx = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        if (_logPath != null)
        {
            try
            {
                // One JSON object per line, so a purchase is added by appending, without reading
                // or rewriting earlier ones.
                var line = JsonSerializer.Serialize(new Dictionary<string, string>
                {
                    ["time"] = _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
                    ["product"] = product.Id,
                    ["transaction"] = tx,
                }) + "\n";
                await File.AppendAllTextAsync(_logPath, line).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // With a log path set, success is reported only once the line is written; a
                // missing folder, for example, ends here as a failure.
                return PurchaseResult.Failure(product.Id, "the purchase could not be recorded: " + e.Message);
            }
        }
        return PurchaseResult.Success(product.Id, tx);
    }
}

/// <summary>A store for tests: every purchase succeeds unless its product is set to fail.</summary>
public sealed class ScriptedStore(params StoreProduct[] products) : IStore
{
    public IReadOnlyList<StoreProduct> Products { get; } = products;
    /// <summary>
    /// Maps a product id to the error text its purchase should return.
    /// </summary>
    public Dictionary<string, string> Failures { get; } = new(StringComparer.Ordinal);
    public List<string> Purchases { get; } = [];

    public StoreProduct? GetProduct(string productId) => Products.FirstOrDefault(p => p.Id == productId);

    public Task<PurchaseResult> PurchaseAsync(string productId)
    {
        lock (Purchases) Purchases.Add(productId);
        // Checked before Failures, so an id that is not listed reports "unknown product" even when
        // a failure is set for it.
        if (GetProduct(productId) == null) return Task.FromResult(PurchaseResult.Failure(productId, "unknown product"));
        if (Failures.TryGetValue(productId, out var error)) return Task.FromResult(PurchaseResult.Failure(productId, error));
        // The number counts all attempts, including failed ones: a failure followed by a success
        // gives "test-2".
        return Task.FromResult(PurchaseResult.Success(productId, "test-" + Purchases.Count));
    }
}
