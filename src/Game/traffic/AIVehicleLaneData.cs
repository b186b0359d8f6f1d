namespace SirenCity.Game.Traffic;

/// <summary>The entry of one vehicle in one lane's list.</summary>
public sealed class AIVehicleLaneData
{
    /// <summary>Index of the vehicle in the manager's CarObjects.</summary>
    public int VehicleID;
    /// <summary>Curve parameter t, 0 (lane start) to 1 (lane end).</summary>
    public float VehicleProgress;
    /// <summary>Fraction of the cruising speed of 15 m/s.</summary>
    public float VehicleSpeed;
    /// <summary>0 nearest … 3 farthest; 4 until the first assignment.</summary>
    public int CalculationMode;
    /// <summary>Seconds until the next blockage check.</summary>
    public float TimeUntilNextProgressCheck;
    /// <summary>Seconds until the next calculation-mode assignment.</summary>
    public float TimeUntilNextDistanceCheck;
    /// <summary>Horn cool-down, seconds.</summary>
    public float TimeUntilHornCanBeUsedAgain;
    public TrafficLaneManager.BlockageType LastBlockageReason = TrafficLaneManager.BlockageType.None;

    public AIVehicleLaneData(int VehicleID, float VehicleProgress, float VehicleSpeed, int CalculationMode)
    {
        this.VehicleID = VehicleID;
        this.VehicleProgress = VehicleProgress;
        this.VehicleSpeed = VehicleSpeed;
        this.CalculationMode = CalculationMode;
    }

    /// <summary>Makes a reused entry exactly what the constructor makes.</summary>
    internal void Reset(int vehicleId, float progress, float speed, int mode)
    {
        VehicleID = vehicleId;
        VehicleProgress = progress;
        VehicleSpeed = speed;
        CalculationMode = mode;
        TimeUntilNextProgressCheck = 0f;
        TimeUntilNextDistanceCheck = 0f;
        TimeUntilHornCanBeUsedAgain = 0f;
        LastBlockageReason = TrafficLaneManager.BlockageType.None;
    }
}
