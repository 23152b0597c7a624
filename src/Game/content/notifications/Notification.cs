namespace Ads;

/// <summary>One reminder built from a row of the notification table.</summary>
public sealed class Notification(string title, string body, int daysDelay)
{
    public string Title { get; set; } = title;

    public string Body { get; set; } = body;

    public int DaysDelay { get; set; } = daysDelay;
}
