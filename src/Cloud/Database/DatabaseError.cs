namespace Storyloom.Cloud;

public enum DatabaseErrorCode
{
    PermissionDenied,
    InvalidPath,
    InvalidValue,
    WriteFailed,
    Disconnected,
}

public sealed class DatabaseError
{
    public DatabaseErrorCode Code { get; }
    public string Message { get; }

    public DatabaseError(DatabaseErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public DatabaseException ToException() => new(this);
    public override string ToString() => Code + ": " + Message;
}

/// <summary>The fault of a database request; <see cref="Error"/> says what kind.</summary>
public sealed class DatabaseException : Exception
{
    public DatabaseError Error { get; }
    public DatabaseException(DatabaseError error) : base(error.Message) => Error = error;
    public DatabaseException(DatabaseError error, Exception inner) : base(error.Message, inner) => Error = error;
}

public sealed class ValueChangedEventArgs : EventArgs
{
    /// <summary>The listened node's value after the change (empty when it was removed or on error).</summary>
    public DataSnapshot Snapshot { get; }
    /// <summary>Set when the listener could not be served (e.g. permission denied); it then receives nothing more.</summary>
    public DatabaseError? DatabaseError { get; }

    public ValueChangedEventArgs(DataSnapshot snapshot, DatabaseError? error)
    {
        Snapshot = snapshot;
        DatabaseError = error;
    }
}

/// <summary>The store's files are held by another program (normally the running game).</summary>
public sealed class CloudStoreInUseException : IOException
{
    public CloudStoreInUseException(string message, Exception inner) : base(message, inner) { }
}
