namespace DateGame;

/// <summary>One half of a date entry's stored status: the entry overall (won but not begun, begun, finished
/// once) or its current run (not begun or restarted, in progress, finished).</summary>
public enum DatingStatus
{
    NoOpen = 0,
    Open = 1,
    Passed = 2,
}
