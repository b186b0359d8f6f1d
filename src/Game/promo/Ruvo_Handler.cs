using SirenCity.Platform;

namespace SirenCity.Game.Promo;

/// <summary>
/// One promotion banner on a menu screen: shows banner <see cref="bannerID"/> of its kind once the manager has it,
/// stays invisible until then, and opens the promoted game's store page when clicked.
/// </summary>
public sealed class Ruvo_Handler : Component
{
    static readonly Rgba Hidden = new(1f, 1f, 1f, 0f);

    /// <summary>1-based: position bannerID − 1 of the manager's lists.</summary>
    public int bannerID = 1;
    /// <summary>True: a backscreen banner; false: a main banner.</summary>
    public bool backscreen_ad;
    public bool textureSet;
    /// <summary>Seconds of game time when the widget last decided to reload its image.</summary>
    public float LastUpdated;
    public RawImage TextureRuvo = null!;

    public override void onCreate()
    {
        TextureRuvo = GetComponent<RawImage>() ?? Object.AddComponent<RawImage>();
        if (!textureSet) TextureRuvo.color = Hidden;
    }

    public override void onBegin()
    {
        if (!textureSet) LoadTexture();
    }

    public override void onFrame()
    {
        if (!textureSet) LoadTexture();
        var manager = Ruvo_Manager.Instance;
        float kindUpdated = manager == null ? 0f : backscreen_ad ? manager.BackscreenLastUpdated : manager.MainLastUpdated;
        if (LastUpdated <= kindUpdated)
        {
            LastUpdated = (float)Time.time;
            textureSet = false;
        }
    }

    /// <summary>The button: opens the banner's store page once its kind is ready and the banner shows.</summary>
    public void FncBtnPress()
    {
        Log.Info(Object.Name + ": I am clicked.");
        var manager = Ruvo_Manager.Instance;
        if (manager == null || !KindReady(manager)) return;
        // A banner whose image never came is invisible; a click on empty screen opens nothing.
        if (TextureRuvo.texture == null || TextureRuvo.color.A <= 0f) return;
        string url = manager.GetAdURL(bannerID, backscreen_ad);
        if (url.Length > 0) manager.OpenStorePage(url);
    }

    /// <summary>Shows the banner's image if its kind is ready and the image is there.</summary>
    public void LoadTexture()
    {
        var manager = Ruvo_Manager.Instance;
        if (manager == null || !KindReady(manager)) return;
        var texture = manager.GetAdTexture(bannerID, backscreen_ad);
        if (texture == null) return;
        TextureRuvo.texture = texture;
        textureSet = true;
        TextureRuvo.color = Rgba.White;
    }

    bool KindReady(Ruvo_Manager manager) => backscreen_ad ? manager.Backscreen_RuvoReady : manager.Main_RuvoReady;
}
