namespace SirenCity.Platform;

/// <summary>Where an advert handle stands: made, loading, ready, failed, used up by a show, or destroyed.</summary>
public enum AdLoadState
{
    Idle,
    Loading,
    Loaded,
    Failed,
    Shown,
    Destroyed,
}
