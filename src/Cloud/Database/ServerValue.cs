namespace Storyloom.Cloud;

public static class ServerValue
{
    /// <summary>Placeholder replaced by the database clock's time in Unix milliseconds when the request is issued.
    /// In raw JSON the same placeholder is written {".sv":"timestamp"}.</summary>
    public static readonly object Timestamp = new TimestampPlaceholder();

    internal sealed class TimestampPlaceholder
    {
        public override string ToString() => "{\".sv\":\"timestamp\"}";
    }
}
