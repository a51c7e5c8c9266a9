/// <summary>A grave's state as the save file stores it; the numbers are the file's.</summary>
public enum GraveState
{
    Locked = -1,
    Resetting = 0,
    Open = 1,
}
