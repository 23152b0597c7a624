using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>
/// Signs the last account used on this computer in again without asking, as a phone's account sign-in does; asks the
/// chooser when none is remembered, when the remembered one is gone, or when <see cref="AskNextTime"/> was called.
/// The account id is kept in an owner-only file of the data folder, never in preferences or logs.
/// </summary>
public sealed class RememberedAccountPrompt : IAccountPrompt
{
    private const string FileName = "last-account.json";

    private readonly string _path;
    private readonly object _gate = new();
    private bool _askNext;

    public RememberedAccountPrompt(string dataFolder, IAccountPrompt chooser)
    {
        _path = Path.Combine(Path.GetFullPath(dataFolder ?? throw new ArgumentNullException(nameof(dataFolder))), FileName);
        Chooser = chooser ?? throw new ArgumentNullException(nameof(chooser));
    }

    /// <summary>The screen that asks the player; replaced when the screen is built again.</summary>
    public IAccountPrompt Chooser { get; set; }

    /// <summary>Whether an account is remembered (whether or not it still exists).</summary>
    public bool HasRemembered => Load() != null;

    /// <summary>The next sign-in shows the chooser even when an account is remembered (linking another account).</summary>
    public void AskNextTime()
    {
        lock (_gate) _askNext = true;
    }

    /// <summary>Remembers the account that has just signed in.</summary>
    public void Remember(SignedInAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        lock (_gate) SecureFiles.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(new Entry(account.AccountId)));
    }

    public void Forget()
    {
        lock (_gate)
        {
            try { File.Delete(_path); }
            catch (IOException e) { CloudLog.Warning("the remembered account could not be forgotten: " + e.Message); }
        }
    }

    public Task<AccountPromptResult> ChooseAccountAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancellation)
    {
        bool ask;
        lock (_gate)
        {
            ask = _askNext;
            _askNext = false;
        }
        if (!ask && Load() is { } id && accounts.Any(a => a.Id == id))
            return Task.FromResult(AccountPromptResult.Pick(id));
        return Chooser.ChooseAccountAsync(accounts, cancellation);
    }

    private sealed record Entry(string AccountId);

    private string? Load()
    {
        byte[]? bytes;
        try
        {
            lock (_gate) bytes = SecureFiles.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloudLog.Warning("the remembered account could not be read: " + e.Message);
            return null;
        }
        if (bytes == null) return null;
        try
        {
            return JsonSerializer.Deserialize<Entry>(bytes)?.AccountId is { Length: > 0 } id ? id : null;
        }
        catch (JsonException)
        {
            // Only a convenience: asking again loses nothing.
            CloudLog.Warning("the remembered account was damaged; the chooser will ask");
            return null;
        }
    }
}
