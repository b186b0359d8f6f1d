namespace SirenCity.Game.Traffic;

/// <summary>
/// How much traffic the player had around them over a run (a record of the run context), sampled every traffic
/// frame: the share of time a car was within 40 m and within 100 m, the mean number within 100 m, and how many
/// far cars were brought near.
/// </summary>
public sealed class TrafficNearStatus
{
    public double SecondsSampled;
    public double SecondsWithin40;
    public double SecondsWithin100;
    /// <summary>Cars within 100 m, summed over time (car-seconds).</summary>
    public double CarSecondsWithin100;
    /// <summary>Far, unseen cars moved to a lane near the player.</summary>
    public int BroughtNear;

    public double ShareWithin40 => SecondsSampled > 0 ? SecondsWithin40 / SecondsSampled : 0;
    public double ShareWithin100 => SecondsSampled > 0 ? SecondsWithin100 / SecondsSampled : 0;
    public double MeanWithin100 => SecondsSampled > 0 ? CarSecondsWithin100 / SecondsSampled : 0;
}
