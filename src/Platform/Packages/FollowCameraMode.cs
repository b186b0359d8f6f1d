namespace SirenCity.Platform;

/// <summary>The views of a <see cref="FollowCamera"/>, in the order <see cref="FollowCamera.ChangeCamera"/> cycles them.</summary>
public enum FollowCameraMode
{
    /// <summary>Close behind and above the vehicle.</summary>
    Chase,
    /// <summary>Further back and higher, to see the traffic ahead.</summary>
    FarChase,
    /// <summary>On the bonnet, looking ahead.</summary>
    Bonnet,
}
