namespace Core;

/// <summary>Kinds of timed game events on the main menu's events panel.</summary>
public enum GameEventType
{
    Info = 0,
    Rubies = 1,
    Pearls = 2,
    Stuff = 3,
    Date = 4,
    Fictitious = 5,
}
