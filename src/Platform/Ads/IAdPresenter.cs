namespace SirenCity.Platform;

/// <summary>
/// Draws the network's creatives with UI widgets: the game supplies its house adverts. Each method builds a widget
/// tree under <paramref name="canvas"/>, a screen-filling widget that then joins the adverts' canvas above the
/// game's, and returns the tree's root. The network shows, hides and destroys it.
/// </summary>
public interface IAdPresenter
{
    SceneObject BuildBanner(SceneObject canvas, BannerView banner);

    /// <summary>A full-screen advert; its controls call the operations of <paramref name="show"/>.</summary>
    SceneObject BuildFullScreen(SceneObject canvas, AdShow show);
}
