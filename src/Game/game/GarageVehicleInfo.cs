using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The garage's caption: the name and traits of the ambulance on show, updated when the display changes.</summary>
public sealed class GarageVehicleInfo : Component
{
    public TextLabel? NameLabel;
    public TextLabel? TraitsLabel;
    /// <summary>By garage index.</summary>
    public List<string> Names = new();
    public List<string> Traits = new();

    int _shown = -1;

    public override void onFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        int i = gm.currentBikeNoInGarage;
        if (i == _shown || i < 0 || i >= Names.Count) return;
        _shown = i;
        if (NameLabel != null) NameLabel.text = Names[i];
        if (TraitsLabel != null) TraitsLabel.text = i < Traits.Count ? Traits[i] : "";
    }
}
