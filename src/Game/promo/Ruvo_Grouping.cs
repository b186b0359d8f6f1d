namespace SirenCity.Game.Promo;

/// <summary>One screen of the main feed during a choice: its number and the slot letters still eligible.</summary>
public sealed class Ruvo_Grouping
{
    public int ScreenID;
    public List<string> SlotIDs = new();

    public Ruvo_Grouping(int screenID = 0, List<string>? slotIDs = null)
    {
        ScreenID = screenID;
        SlotIDs = slotIDs ?? new List<string>();
    }
}
