/*
 * Waits for the promotion feed, then goes in and out of the garage, closing adverts until one
 * offers a store page, and opens it. Both loops are bounded, so a feed or card that never comes
 * ends in a failed assertion and not in a hang.
 */
using SirenCity.Game.Promo;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

/// <summary>The house adverts show the studio's other games once the promotion feed has their pictures.</summary>
[Collection(RunsAlone.Name)]
public sealed class MoreGamesAdvertTests
{
    [Fact]
    public void With_the_shipped_feed_in_memory_a_card_shows_one_of_the_studios_games_and_opens_its_store_page()
    {
        using var h = new PlayHarness(ads: AdNetworkSettings.Defaults());
        var promo = Ruvo_Manager.Instance!;
        for (int i = 0; i < 3000 && !(promo.Main_RuvoReady && promo.Backscreen_RuvoReady); i++)
        {
            h.Step();
            // Stepping moves only the world's clock; the sleep lets real time pass too, at least
            // about three seconds over 3000 rounds.
            Thread.Sleep(1);
        }
        Assert.True(promo.Main_RuvoReady, "the shipped feed never became ready");

        // Cards come one after another as the player goes in and out of the garage.
        int cards = 0;
        for (int i = 0; i < 20 && Ui.FindButton("OpenStorePage") == null; i++)
        {
            if (AdNetwork.Showing != null)
            {
                cards++;
                h.Run(3.2);
                // Leaves the card open, because the presses after the loop need its buttons.
                if (Ui.FindButton("OpenStorePage") != null) break;
                h.Press("CloseAdvert");
                h.Run(0.5);
            }
            else if (h.Gm.newMaineMenu.ActiveSelf) { h.Press("PlayGame"); h.Run(2.2); }
            else { h.Press("BackGame"); h.Run(2.2); }
        }
        Assert.NotNull(Ui.FindButton("OpenStorePage"));
        // The count includes the card with the store button, so that card must be the third at the
        // latest.
        Assert.InRange(cards, 1, 3);

        h.Press("OpenStorePage");
        Assert.Contains(h.Opened, url => url.StartsWith("https://", StringComparison.Ordinal));
        h.Run(3.2);
        h.Press("CloseAdvert");
        Assert.Null(AdNetwork.Showing);
    }
}
