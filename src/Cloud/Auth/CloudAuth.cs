using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>A signed-in cloud user. The same user is always the same object within one <see cref="CloudAuth"/>.</summary>
public sealed class CloudUser
{
    internal CloudUser(string userId, string? displayName, string? email)
    {
        UserId = userId;
        DisplayName = displayName;
        Email = email;
    }

    public string UserId { get; }
    public string? DisplayName { get; internal set; }
    public string? Email { get; internal set; }
    public string ProviderId => WebAccountAuthProvider.ProviderId;
    public bool IsAnonymous => false;

    public override string ToString() => "CloudUser(redacted)";
}

/// <summary>A credential for <see cref="CloudAuth.SignInWithCredentialAsync"/>; holds an id token.</summary>
public sealed class Credential
{
    internal Credential(string provider, string? idToken, string? accessToken)
    {
        Provider = provider;
        IdToken = idToken;
        AccessToken = accessToken;
    }

    public string Provider { get; }
    internal string? IdToken { get; }
    internal string? AccessToken { get; }
    public bool IsValid => !string.IsNullOrEmpty(IdToken);

    public override string ToString() => "Credential(" + Provider + ", redacted)";
}

public static class WebAccountAuthProvider
{
    public const string ProviderId = "web-account";

    public static Credential GetCredential(string? idToken, string? accessToken) => new(ProviderId, idToken, accessToken);
}

public enum CloudAuthError { InvalidCredential, CredentialAlreadyInUse, NoSignedInUser, Internal }

public sealed class CloudAuthException(CloudAuthError error, string message, Exception? inner = null) : Exception(message, inner)
{
    public CloudAuthError Error { get; } = error;
}

/// <summary>
/// The cloud sign-in: checks an id token of the local account sign-in (signature, issuer, audience = the client id,
/// expiry) and maps the account to a stable user id. The signed-in user is kept across runs.
/// </summary>
public sealed class CloudAuth
{
    private readonly string _folder;
    private readonly Action<Action> _post;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _userOfAccount; // account id -> user id
    private readonly Dictionary<string, CloudUser> _users = [];
    private CloudUser? _current;

    public string ClientId { get; }

    /// <summary>Test hook: the status the next dependency checks report instead of checking.</summary>
    public DependencyStatus? ForcedDependencyStatus { get; set; }
    /// <summary>Test hook: the dependency check task faults with this.</summary>
    public Exception? DependencyCheckFault { get; set; }

    private CloudAuth(string dataFolder, Action<Action> post, TimeProvider clock, string clientId)
    {
        _folder = Path.GetFullPath(dataFolder);
        _post = post;
        _clock = clock;
        ClientId = clientId;
        Directory.CreateDirectory(_folder);
        _userOfAccount = SignInFiles.LoadUsers(_folder);
        // Checked now so that a damaged list stops start-up with its message, not a later sign-in.
        SignInFiles.LoadAccounts(_folder);
        _current = LoadSession();
    }

    /// <summary>The sign-in of the data folder. <paramref name="clientId"/> defaults to <see cref="CloudSettings.ClientId"/>.
    /// Throws <see cref="CloudDataDamagedException"/> when the user list or the account list cannot be read (the file
    /// is left as it is); a damaged saved session is moved aside and the player signs in again.</summary>
    public static CloudAuth Open(string dataFolder, Action<Action> post, TimeProvider? clock = null, string? clientId = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(post);
        CloudMainThread.Configure(post);
        return new CloudAuth(dataFolder, post, clock ?? TimeProvider.System, clientId ?? CloudSettings.ClientId);
    }

    public CloudUser? CurrentUser
    {
        get { lock (_gate) return _current; }
    }

    /// <summary>Raised on the main thread when the signed-in user changes (sign-in of another user, sign-out).
    /// After a sign-in it comes after the sign-in task's main-thread continuation.</summary>
    public event EventHandler? StateChanged;

    /// <summary>Checks what the cloud needs (a writable data folder, the embedded store's engine) and makes the data
    /// folder when missing.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var fault = DependencyCheckFault;
        var forced = ForcedDependencyStatus;
        return Task.Run(() =>
        {
            if (fault != null) throw fault;
            if (forced is { } f) return f;
            try
            {
                Directory.CreateDirectory(_folder);
                // Only unique, not secret: a Guid keeps the crypto library out of start-up.
                string probe = Path.Combine(_folder, ".probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(probe, [1]);
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloudLog.Error("the data folder is not writable: " + e.Message);
                return DependencyStatus.UnavailablePermission;
            }
            try
            {
                using var c = new SqliteConnection("Data Source=:memory:");
                c.Open();
            }
            catch (Exception e)
            {
                CloudLog.Error("the embedded store cannot start: " + e.Message);
                return DependencyStatus.UnavailableMissing;
            }
            return DependencyStatus.Available;
        });
    }

    public Task<CloudUser> SignInWithCredentialAsync(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        return Run(() =>
        {
            var claims = Check(credential);
            lock (_gate)
            {
                if (!_userOfAccount.TryGetValue(claims.Subject, out var uid))
                {
                    uid = NewUserId();
                    _userOfAccount[claims.Subject] = uid;
                    SaveMap();
                }
                var user = UserFor(uid, claims);
                bool changed = _current != user;
                _current = user;
                SaveSession(user, claims.Subject);
                return (user, changed);
            }
        });
    }

    /// <summary>Links the credential's account to the signed-in user, so that it signs in as this user from now on.</summary>
    public Task<CloudUser> LinkWithCredentialAsync(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        return Run(() =>
        {
            var claims = Check(credential);
            lock (_gate)
            {
                var user = _current ?? throw new CloudAuthException(CloudAuthError.NoSignedInUser, "no user is signed in to link to");
                if (_userOfAccount.TryGetValue(claims.Subject, out var other) && other != user.UserId)
                    throw new CloudAuthException(CloudAuthError.CredentialAlreadyInUse, "this account is already linked to another user");
                _userOfAccount[claims.Subject] = user.UserId;
                SaveMap();
                return (user, false);
            }
        });
    }

    public void SignOut()
    {
        bool changed;
        lock (_gate)
        {
            changed = _current != null;
            _current = null;
            try { File.Delete(Path.Combine(_folder, SignInFiles.SessionFile)); }
            catch (IOException e) { CloudLog.Warning("the sign-in session could not be removed: " + e.Message); }
        }
        if (changed) RaiseStateChanged();
    }

    private Task<CloudUser> Run(Func<(CloudUser User, bool Changed)> body)
    {
        // Continuations run synchronously on completion, so a main-thread continuation is posted before StateChanged.
        var done = new TaskCompletionSource<CloudUser>();
        Task.Run(() =>
        {
            (CloudUser User, bool Changed) r;
            try { r = body(); }
            catch (InvalidTokenException e)
            {
                CloudLog.Warning("cloud sign-in refused: " + e.Message);
                done.SetException(new CloudAuthException(CloudAuthError.InvalidCredential, e.Message, e));
                return;
            }
            catch (CloudAuthException e)
            {
                CloudLog.Warning("cloud sign-in refused: " + e.Message);
                done.SetException(e);
                return;
            }
            catch (Exception e)
            {
                CloudLog.Error("cloud sign-in failed: " + e.GetType().Name + ": " + e.Message);
                done.SetException(new CloudAuthException(CloudAuthError.Internal, "the sign-in could not be completed", e));
                return;
            }
            done.SetResult(r.User);
            if (r.Changed) RaiseStateChanged();
        });
        return done.Task;
    }

    private void RaiseStateChanged() => _post(() => StateChanged?.Invoke(this, EventArgs.Empty));

    private IdTokenClaims Check(Credential credential)
    {
        if (credential.Provider != WebAccountAuthProvider.ProviderId) throw new InvalidTokenException("unknown provider");
        var key = SecureFiles.LoadOrCreateKey(_folder, IdToken.KeyFileName);
        return IdToken.Verify(key, credential.IdToken, ClientId, _clock.GetUtcNow());
    }

    private CloudUser UserFor(string uid, IdTokenClaims? claims)
    {
        if (!_users.TryGetValue(uid, out var u))
        {
            u = new CloudUser(uid, claims?.Name, claims?.Email);
            _users[uid] = u;
        }
        else if (claims != null)
        {
            u.DisplayName = claims.Name;
            u.Email = claims.Email;
        }
        return u;
    }

    private static string NewUserId() => IdToken.B64(RandomNumberGenerator.GetBytes(21));

    // ---- files ----

    private void SaveMap() => SecureFiles.WriteAllBytes(Path.Combine(_folder, SignInFiles.UsersFile), JsonSerializer.SerializeToUtf8Bytes(_userOfAccount));

    private sealed record Session(string UserId, string AccountId, string? Name, string? Email);

    /// <summary>The user kept from an earlier run. The session only saves picking the account again, so a damaged
    /// one is moved aside (kept for inspection, never overwritten) and the player signs in anew.</summary>
    private CloudUser? LoadSession()
    {
        string path = Path.Combine(_folder, SignInFiles.SessionFile);
        var bytes = SecureFiles.ReadAllBytes(path);
        if (bytes == null) return null;
        Session? s = null;
        try { s = JsonSerializer.Deserialize<Session>(bytes); }
        catch (JsonException) { }
        if (s is not { UserId.Length: > 0, AccountId.Length: > 0 })
        {
            string aside = SecureFiles.MoveAside(path);
            CloudLog.Warning("the saved sign-in session was damaged and was moved to " + Path.GetFileName(aside) + "; signing in again");
            return null;
        }
        // A session whose account no longer maps to its user is stale.
        if (!_userOfAccount.TryGetValue(s.AccountId, out var uid) || uid != s.UserId) return null;
        var u = new CloudUser(s.UserId, s.Name, s.Email);
        _users[s.UserId] = u;
        return u;
    }

    private void SaveSession(CloudUser user, string accountId) =>
        SecureFiles.WriteAllBytes(Path.Combine(_folder, SignInFiles.SessionFile),
            JsonSerializer.SerializeToUtf8Bytes(new Session(user.UserId, accountId, user.DisplayName, user.Email)));
}
