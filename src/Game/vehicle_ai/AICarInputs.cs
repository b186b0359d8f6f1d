namespace SirenCity.Game.VehicleAi;

/// <summary>Driving inputs of a traffic vehicle and the values derived from them.</summary>
public sealed class AICarInputs
{
    public float InputAcceleration;
    public float InputBrake;
    public float InputHorizontal;
    public float InputVertical;
    public float InputNitro;
    public bool IsHandbrakeActive;
    /// <summary>Miles per hour, negative when rolling backwards.</summary>
    public float Speed;
    public float SpeedPercent;
    public float WantedRPM;
    public float RPMPercent;
    public float RaycastHorizontalAdjustment;
    public float RaycastSpeedAdjustment;
    public bool WantToReverse;
    public float WantToReverseTimer;
}
