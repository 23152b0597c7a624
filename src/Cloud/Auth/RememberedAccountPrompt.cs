using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>
/// Signs the last account used on this computer in again without asking, as a phone's account sign-in does; asks the
/// chooser when none is remembered, when the remembered one is gone, or when <see cref="AskNextTime"/> was called.
/// The account id is kept in an owner-only file of the data folder, never in preferences or logs.
/// </summary>
public sealed class RememberedAccountPrompt : IAccountPrompt
{
    const string FileName = "last-account.json";

    readonly string path;
    readonly object gate = new();
    bool askNext;

    public RememberedAccountPrompt(string dataFolder, IAccountPrompt chooser)
    {
        path = Path.Combine(Path.GetFullPath(dataFolder ?? throw new ArgumentNullException(nameof(dataFolder))), FileName);
        Chooser = chooser ?? throw new ArgumentNullException(nameof(chooser));
    }

    /// <summary>The screen that asks the player; replaced when the screen is built again.</summary>
    public IAccountPrompt Chooser { get; set; }

    /// <summary>Whether an account is remembered (whether or not it still exists).</summary>
    public bool HasRemembered => Load() != null;

    /// <summary>The next sign-in shows the chooser even when an account is remembered (linking another account).</summary>
    public void AskNextTime()
    {
        lock (gate) askNext = true;
    }

    /// <summary>Remembers the account that has just signed in.</summary>
    public void Remember(SignedInAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        lock (gate) SecureFiles.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new Entry(account.AccountId)));
    }

    public void Forget()
    {
        lock (gate)
        {
            try { File.Delete(path); }
            catch (IOException e) { CloudLog.Warning("the remembered account could not be forgotten: " + e.Message); }
        }
    }

    public Task<AccountPromptResult> ChooseAccountAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancellation)
    {
        bool ask;
        lock (gate)
        {
            ask = askNext;
            askNext = false;
        }
        if (!ask && Load() is { } id && accounts.Any(a => a.Id == id))
            return Task.FromResult(AccountPromptResult.Pick(id));
        return Chooser.ChooseAccountAsync(accounts, cancellation);
    }

    sealed record Entry(string AccountId);

    string? Load()
    {
        byte[]? bytes;
        try
        {
            lock (gate) bytes = SecureFiles.ReadAllBytes(path);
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
