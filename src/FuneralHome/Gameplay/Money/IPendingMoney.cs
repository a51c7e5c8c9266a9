/// <summary>
/// Money the player owns that is neither in the counter nor spent on anything lasting: pay still flying to the
/// counter, or piles paid into a zone that has not opened yet. The save owner counts it into the saved money, so a
/// quit, kill or crash at any moment gives it back at the next start.
/// </summary>
public interface IPendingMoney
{
    int PendingMoney { get; }
}
