using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>The silhouette of a vehicle body.</summary>
public enum CabinShape
{
    /// <summary>Bonnet, cabin with sloped screens, boot.</summary>
    Sedan,
    /// <summary>Bonnet, cabin running to a steep tail.</summary>
    Hatchback,
    /// <summary>Short bonnet, tall body to the back (panel van, van ambulance).</summary>
    Van,
    /// <summary>A cab in front of a separate, taller box (box-truck ambulance, lorry).</summary>
    BoxTruck,
    /// <summary>One tall box with a window band (bus, heavy rescue).</summary>
    Bus,
    /// <summary>Tall bonnet and a long upright cabin (SUV, 4×4).</summary>
    Suv,
    /// <summary>Cab and an open bed.</summary>
    Pickup,
}

/// <summary>A few numbers that make a vehicle body. Metres; +Z is forward, +X right, y = 0 the ground.</summary>
public sealed class VehicleBodySpec
{
    public CabinShape Cabin = CabinShape.Sedan;
    public float Length = 4.4f;
    public float Width = 1.8f;
    /// <summary>Height of the roof above the ground.</summary>
    public float Height = 1.45f;
    public float GroundClearance = 0.22f;
    public float WheelRadius = 0.33f;
    public float WheelWidth = 0.24f;
    /// <summary>2 for cars; 3 for long buses and lorries.</summary>
    public int Axles = 2;
    /// <summary>Distance of the front and rear axles from the body ends, as a fraction of the length.</summary>
    public float AxleInset = 0.17f;
    public Rgba BodyColor = new(0.8f, 0.1f, 0.1f);
    /// <summary>Lower skirt or the cargo box of a truck (null: the body colour).</summary>
    public Rgba? SecondaryColor;
    public Rgba WindowColor = new(0.12f, 0.16f, 0.22f);
    public Rgba TrimColor = new(0.16f, 0.16f, 0.17f);
    /// <summary>A band along both sides (ambulance livery), null for none.</summary>
    public Rgba? StripeColor;
    /// <summary>A chequered second band under the stripe (ambulance livery).</summary>
    public Rgba? CheckerColor;
    /// <summary>Red crosses on the sides and the back (ambulances).</summary>
    public bool RedCross;
    /// <summary>A lit sign on the roof (taxis).</summary>
    public bool RoofSign;
    public Rgba RoofSignColor = new(1f, 0.85f, 0.2f);
    /// <summary>Siren lights: pairs of blue and red lights on the roof's front edge (and rear corners when long).</summary>
    public bool SirenLights;
    /// <summary>Bull bar and roof rack (4×4).</summary>
    public bool OffRoadKit;
}
