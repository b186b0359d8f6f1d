namespace SirenCity.Game.Replay;

/// <summary>Where the recorded ambulance was, a moment into the mission: game seconds since the call was accepted, metres, degrees.</summary>
public readonly record struct GhostSample(float Seconds, float X, float Y, float Z, float Yaw);
