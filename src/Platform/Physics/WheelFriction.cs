namespace SirenCity.Platform;

/// <summary>
/// A tyre friction curve: the force factor rises from 0 to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>,
/// falls to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there; all times <see cref="Stiffness"/>.
/// The force is the factor times the wheel's load (newtons).
/// </summary>
public struct WheelFriction
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFriction(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Longitudinal default (slip ratio).</summary>
    public static WheelFriction DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    /// <summary>Lateral default (slip as the tangent of the slip angle).</summary>
    public static WheelFriction DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The force factor at a slip (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
        {
            // Smooth rise with zero slope at the extremum.
            float t = ExtremumSlip > 1e-6f ? s / ExtremumSlip : 1f;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s < AsymptoteSlip && AsymptoteSlip > ExtremumSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            float smooth = t * t * (3f - 2f * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * smooth;
        }
        else
        {
            value = AsymptoteValue;
        }
        return value * Stiffness;
    }
}
