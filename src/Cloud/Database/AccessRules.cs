namespace Storyloom.Cloud;

/// <summary>
/// What a signed-in client may reach: its own user node only. The tester flag grants rights, so clients may read it
/// but never set it; tools/CloudAdmin sets it.
/// </summary>
public static class AccessRules
{
    /// <summary>Key of the tester flag directly under a user node (a JSON boolean). Game code uses this text.</summary>
    public const string TesterKey = "TesterAccess";

    internal static DatabaseError? Check(string? uid, string[] path)
    {
        if (uid == null)
            return new DatabaseError(DatabaseErrorCode.PermissionDenied, "permission denied: no user is signed in");
        if (path.Length == 0 || !string.Equals(path[0], uid, StringComparison.Ordinal))
            return new DatabaseError(DatabaseErrorCode.PermissionDenied,
                "permission denied: a client reaches only its own user node (" + DatabasePath.Redacted(path) + " refused)");
        return null;
    }

    /// <summary>True when <paramref name="path"/> (absolute) is the tester flag or lies below it.</summary>
    internal static bool TouchesTesterFlag(IReadOnlyList<string> path) => path.Count >= 2 && path[1] == TesterKey;

    internal static DatabaseError TesterRefused() => new(DatabaseErrorCode.PermissionDenied,
        "permission denied: the tester flag is read-only to the game (set it with CloudAdmin set-tester)");
}
