namespace Core;

/// <summary>What the save-slot panel did with a slot.</summary>
public enum SaveSlotsLogType
{
    Activate = 0,
    Copying = 1,
}
