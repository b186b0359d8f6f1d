namespace SirenCity.Game.Promo;

/// <summary>One game of a loaded promotion feed, as other parts of the game may read it ("more games" adverts).</summary>
public sealed class Ruvo_FeedEntry
{
    /// <summary>"slotid": the screen digit and slot letter.</summary>
    public string SlotID;
    /// <summary>"adurl": the game's store address.</summary>
    public string AdURL;
    /// <summary>"imgurl": the banner image address, absolute (a relative one is resolved against the feed's address).</summary>
    public string ImgURL;

    public Ruvo_FeedEntry(string slotID, string adURL, string imgURL)
    {
        SlotID = slotID;
        AdURL = adURL;
        ImgURL = imgURL;
    }
}
