using System.Security.Cryptography;
using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>A local account that stands in for the player's web account.</summary>
public sealed record LocalAccount(string Id, string DisplayName)
{
    public override string ToString() => "LocalAccount(" + DisplayName + ")";
}

/// <summary>What the player did in the account prompt.</summary>
public abstract record AccountPromptResult
{
    public static AccountPromptResult Pick(string accountId) => new Picked(accountId);
    public static AccountPromptResult Create(string displayName) => new Created(displayName);
    public static readonly AccountPromptResult Cancel = new Cancelled();

    public sealed record Picked(string AccountId) : AccountPromptResult
    {
        public override string ToString() => "Picked(redacted)";
    }
    public sealed record Created(string DisplayName) : AccountPromptResult;
    public sealed record Cancelled : AccountPromptResult;
}

/// <summary>Asks the player to pick one of the local accounts, create one, or cancel. The game shows it in its window.</summary>
public interface IAccountPrompt
{
    Task<AccountPromptResult> ChooseAccountAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancellation);
}

/// <summary>Settings the game installs, as for a web-account sign-in client.</summary>
public sealed class AccountSignInConfiguration
{
    public string WebClientId { get; set; } = CloudSettings.ClientId;
    public bool RequestIdToken { get; set; } = true;
    public bool RequestEmail { get; set; }
    public bool UseGameSignIn { get; set; }
}

/// <summary>The signed-in account and its id token (never logged; ToString is redacted).</summary>
public sealed class SignedInAccount
{
    internal SignedInAccount(string accountId, string displayName, string? email, string? idToken)
    {
        AccountId = accountId;
        DisplayName = displayName;
        Email = email;
        IdToken = idToken;
    }

    public string AccountId { get; }
    public string DisplayName { get; }
    public string? Email { get; }
    public string? IdToken { get; }

    public override string ToString() => "SignedInAccount(redacted)";
}

/// <summary>
/// The web-account sign-in stand-in: the player picks or creates a local account in <see cref="IAccountPrompt"/>; the
/// result carries an id token signed with the data folder's key. Cancelling cancels the task; a failing prompt faults it.
/// </summary>
public sealed class AccountSignIn
{
    public const int MaxNameLength = 40;

    private readonly string _folder;
    private readonly IAccountPrompt _prompt;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();

    public AccountSignIn(string dataFolder, IAccountPrompt prompt, TimeProvider? clock = null)
    {
        _folder = Path.GetFullPath(dataFolder ?? throw new ArgumentNullException(nameof(dataFolder)));
        _prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Installed by the game; null until then (the default client id is used).</summary>
    public AccountSignInConfiguration? Configuration { get; set; }

    public IReadOnlyList<LocalAccount> Accounts
    {
        get { lock (_gate) return LoadAccounts(); }
    }

    public async Task<SignedInAccount> SignInAsync(CancellationToken cancellation = default)
    {
        var accounts = Accounts;
        var choice = await _prompt.ChooseAccountAsync(accounts, cancellation).ConfigureAwait(false);
        cancellation.ThrowIfCancellationRequested();
        LocalAccount account;
        switch (choice)
        {
            case AccountPromptResult.Cancelled or null:
                throw new OperationCanceledException("the sign-in was cancelled");
            case AccountPromptResult.Picked p:
                account = accounts.FirstOrDefault(a => a.Id == p.AccountId)
                    ?? throw new InvalidOperationException("the chosen account does not exist");
                break;
            case AccountPromptResult.Created c:
                account = CreateAccount(c.DisplayName);
                break;
            default:
                throw new InvalidOperationException("unknown prompt answer");
        }
        var config = Configuration ?? new AccountSignInConfiguration();
        string? token = null;
        if (config.RequestIdToken)
        {
            var now = _clock.GetUtcNow().ToUnixTimeSeconds();
            var key = SecureFiles.LoadOrCreateKey(_folder, IdToken.KeyFileName);
            token = IdToken.Issue(key, new IdTokenClaims(account.Id, CloudSettings.TokenIssuer, config.WebClientId, now,
                now + (long)CloudSettings.TokenLifetime.TotalSeconds, account.DisplayName, null));
        }
        return new SignedInAccount(account.Id, account.DisplayName, null, token);
    }

    /// <summary>Null when <paramref name="name"/> is a usable account name, else why not.</summary>
    public static string? CheckName(string? name)
    {
        string n = name?.Trim() ?? "";
        if (n.Length == 0) return "the name is empty";
        if (n.Length > MaxNameLength) return "the name is longer than " + MaxNameLength + " characters";
        if (n.Any(char.IsControl)) return "the name contains a control character";
        return null;
    }

    private LocalAccount CreateAccount(string displayName)
    {
        string? bad = CheckName(displayName);
        if (bad != null) throw new ArgumentException("cannot create the account: " + bad);
        lock (_gate)
        {
            var list = LoadAccounts().ToList();
            var a = new LocalAccount(IdToken.B64(RandomNumberGenerator.GetBytes(16)), displayName.Trim());
            list.Add(a);
            SecureFiles.WriteAllBytes(Path.Combine(_folder, SignInFiles.AccountsFile), JsonSerializer.SerializeToUtf8Bytes(list));
            return a;
        }
    }

    /// <summary>Throws <see cref="CloudDataDamagedException"/> when the list cannot be read: the list is then never
    /// written, so no account is lost.</summary>
    private List<LocalAccount> LoadAccounts() => SignInFiles.LoadAccounts(_folder);
}

/// <summary>Picks the first local account, or creates one named <see cref="Name"/> when there is none.
/// For headless runs.</summary>
public sealed class AutoAccountPrompt(string name = "Player") : IAccountPrompt
{
    public string Name { get; } = name;

    public Task<AccountPromptResult> ChooseAccountAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancellation) =>
        Task.FromResult(accounts.Count > 0 ? AccountPromptResult.Pick(accounts[0].Id) : AccountPromptResult.Create(Name));
}

/// <summary>A prompt for tests: answers with the scripted steps in order.</summary>
public sealed class ScriptedAccountPrompt : IAccountPrompt
{
    private readonly Queue<Func<IReadOnlyList<LocalAccount>, Task<AccountPromptResult>>> _steps = new();
    private readonly object _gate = new();

    public int Calls { get; private set; }
    public IReadOnlyList<LocalAccount>? LastOffered { get; private set; }

    public ScriptedAccountPrompt PickFirst() => Then(a => Task.FromResult(a.Count > 0
        ? AccountPromptResult.Pick(a[0].Id) : throw new InvalidOperationException("no account to pick")));

    public ScriptedAccountPrompt Pick(string displayName) => Then(a => Task.FromResult(
        AccountPromptResult.Pick(a.FirstOrDefault(x => x.DisplayName == displayName)?.Id ?? "missing-account")));

    public ScriptedAccountPrompt Create(string displayName) => Then(_ => Task.FromResult(AccountPromptResult.Create(displayName)));

    public ScriptedAccountPrompt Cancel() => Then(_ => Task.FromResult(AccountPromptResult.Cancel));

    public ScriptedAccountPrompt Fault(string message = "the prompt failed") =>
        Then(_ => Task.FromException<AccountPromptResult>(new InvalidOperationException(message)));

    /// <summary>The prompt stays open until the returned source is completed by the test.</summary>
    public TaskCompletionSource<AccountPromptResult> Delay()
    {
        var tcs = new TaskCompletionSource<AccountPromptResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        Then(_ => tcs.Task);
        return tcs;
    }

    public ScriptedAccountPrompt Then(Func<IReadOnlyList<LocalAccount>, Task<AccountPromptResult>> step)
    {
        lock (_gate) _steps.Enqueue(step);
        return this;
    }

    public Task<AccountPromptResult> ChooseAccountAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancellation)
    {
        Func<IReadOnlyList<LocalAccount>, Task<AccountPromptResult>> step;
        lock (_gate)
        {
            Calls++;
            LastOffered = accounts;
            if (_steps.Count == 0)
                return Task.FromException<AccountPromptResult>(new InvalidOperationException("the scripted prompt has no answer left"));
            step = _steps.Dequeue();
        }
        return step(accounts);
    }
}
