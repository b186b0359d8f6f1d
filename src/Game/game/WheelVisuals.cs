using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>Puts each visible wheel where its physics wheel is: on the suspension, steered and spinning.</summary>
public sealed class WheelVisuals : Component
{
    /// <summary>Physics wheels and the visible wheels they move, in pairs by index.</summary>
    public List<Platform.PhysicsWheel> Wheels = new();
    public List<SceneObject> Visuals = new();

    public override void onLateFrame()
    {
        int n = Math.Min(Wheels.Count, Visuals.Count);
        for (int i = 0; i < n; i++)
        {
            Wheels[i].GetWorldPose(out var position, out var rotation);
            Visuals[i].Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
