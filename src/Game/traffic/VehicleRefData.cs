using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>On every traffic vehicle template: where the vehicle's parts are.</summary>
public sealed class VehicleRefData : Component
{
    /// <summary>The visible wheels (editor).</summary>
    public List<SceneObject> Wheels = new();
    /// <summary>Hazard lights shown when off (editor).</summary>
    public SceneObject? HazardLightsOff;
    /// <summary>Hazard lights shown when on (editor).</summary>
    public SceneObject? HazardLightsOn;
    public SoundEmitter? HornAudio;
    public SceneObject? ColliderObj;
    public TrafficDriver? CarHandlerScript;
    public PhysicsBody? Body;

    // Runs while the copy is made, so spawning can read these at once.
    public override void onCreate()
    {
        HornAudio = GetComponent<SoundEmitter>();
        ColliderObj = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        CarHandlerScript = GetComponent<TrafficDriver>();
        Body = GetComponent<PhysicsBody>();
    }
}
