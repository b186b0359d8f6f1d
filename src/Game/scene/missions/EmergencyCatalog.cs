namespace SirenCity.Game.Scene.Missions;

/// <summary>What kind of place an emergency happens at; the city picks a street beside such a place.</summary>
public enum EmergencyPlace { Street, Park, Shops, Houses, River }

/// <summary>One emergency of the catalogue: the call's texts and the kind of place it happens at.</summary>
public sealed class EmergencyInfo
{
    public EmergencyInfo(string title, string description, string driveTo, EmergencyPlace place)
    {
        Title = title;
        Description = description;
        DriveTo = driveTo;
        Place = place;
    }

    /// <summary>Caption of the call panel.</summary>
    public string Title { get; }
    /// <summary>The dispatcher's description, typed out on the call panel.</summary>
    public string Description { get; }
    /// <summary>The banner that leads the player to the scene.</summary>
    public string DriveTo { get; }
    public EmergencyPlace Place { get; }
}

/// <summary>
/// The fourteen emergencies and the twenty-three instruction banners. Emergency number n (index n − 1) needs the
/// injection when n is odd and the aid box when n is even, so each description names the item it needs.
/// </summary>
public static class EmergencyCatalog
{
    public const int Count = 14;
    /// <summary>Banners 0 to 8 are the steps shared by every emergency; 9 + index leads to each scene.</summary>
    public const int SharedBanners = 9;

    public static readonly EmergencyInfo[] Emergencies =
    {
        new("Severe allergic reaction",
            "Dispatch: a woman at a street cafe ate something with nuts. Her lips and throat are swelling and she can hardly breathe. She needs an adrenaline injection now!",
            "Drive to the cafe: allergic reaction", EmergencyPlace.Shops),
        new("Cyclist with a deep cut",
            "Dispatch: a cyclist came off his bike on the kerb and has a deep cut on his arm. It is bleeding badly. Bring the aid box and stop the bleeding!",
            "Drive to the injured cyclist", EmergencyPlace.Street),
        new("Diabetic collapse",
            "Dispatch: an elderly man has collapsed outside his house. His wife says he is diabetic and missed his meal. He needs a glucose injection quickly!",
            "Drive to the house: diabetic collapse", EmergencyPlace.Houses),
        new("Fall from a ladder",
            "Dispatch: a painter fell from his ladder while working on a house front. He has grazes and a hurt wrist. Take the aid box and get him to hospital!",
            "Drive to the fallen painter", EmergencyPlace.Houses),
        new("Heart attack at a bus stop",
            "Dispatch: a man at a bus stop is clutching his chest and sweating. Passers-by think it is a heart attack. Give him the injection and hurry to hospital!",
            "Drive to the bus stop: heart attack", EmergencyPlace.Street),
        new("Burn at a food stall",
            "Dispatch: a cook at a food stall spilled hot oil over her hand. The burn is painful and blistering. Cool it and dress it from the aid box!",
            "Drive to the food stall: burn", EmergencyPlace.Shops),
        new("Asthma attack in the park",
            "Dispatch: a girl playing in the park has a bad asthma attack and her inhaler is empty. She is struggling for air. She needs an injection to open her airways!",
            "Drive to the park: asthma attack", EmergencyPlace.Park),
        new("Broken leg on the stairs",
            "Dispatch: a woman slipped on the stairs outside her building and cannot stand. Her leg may be broken. Splint it with the aid box and bring her in!",
            "Drive to the stairs: broken leg", EmergencyPlace.Houses),
        new("Seizure at the market",
            "Dispatch: a man is having a seizure between the market stalls. The shoppers have cleared a space around him. Give him the injection to stop the fit!",
            "Drive to the market: seizure", EmergencyPlace.Shops),
        new("Dog bite",
            "Dispatch: a postman was bitten on the leg by a loose dog. The wound is bleeding and needs cleaning. Dress it from the aid box!",
            "Drive to the postman: dog bite", EmergencyPlace.Houses),
        new("Heat stroke at the construction site",
            "Dispatch: a builder collapsed in the heat at a construction site. He is confused and very hot. He needs fluids by injection and a fast ride to hospital!",
            "Drive to the building site: heat stroke", EmergencyPlace.Street),
        new("Sprained ankle at the stadium",
            "Dispatch: a footballer twisted his ankle badly outside the stadium. It is swelling fast. Strap it up from the aid box and take him in!",
            "Drive to the stadium: sprained ankle", EmergencyPlace.Park),
        new("Drug reaction at a party",
            "Dispatch: a guest at a house party reacted badly to some medicine. She is dizzy and her heart is racing. She needs the antidote injection!",
            "Drive to the party: drug reaction", EmergencyPlace.Houses),
        new("Head wound after a fall by the river",
            "Dispatch: a jogger tripped on the river path and hit his head. The cut is bleeding and he is dazed. Dress the wound from the aid box and hurry!",
            "Drive to the river path: head wound", EmergencyPlace.River),
    };

    /// <summary>The shared steps, banners 0 to 8, as the game switches them.</summary>
    public static readonly string[] SharedSteps =
    {
        "Stop the ambulance in the marked zone",
        "Get out of the ambulance",
        "Open the aid kit and pick the injection",
        "Open the aid kit and pick the aid box",
        "Use it on the patient",
        "Open the aid kit again and pick the stretcher",
        "Use the stretcher to lift the patient",
        "Carry the patient back to the ambulance, then drive to the hospital",
        "Walk to the patient",
    };

    /// <summary>All twenty-three banners in order: the shared steps, then one "drive to" banner per emergency.</summary>
    public static string Banner(int index) =>
        index < SharedBanners ? SharedSteps[index] : Emergencies[index - SharedBanners].DriveTo;

    public static int BannerCount => SharedBanners + Count;

    /// <summary>Emergency number n (1-based) needs the injection when odd, the aid box when even.</summary>
    public static bool NeedsInjection(int number) => number % 2 == 1;
}
