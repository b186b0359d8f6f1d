using SirenCity.Game.Ads;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game;

// Play start: spawning the chosen ambulance, handing it to the camera and the driving buttons, and starting the
// fuel tick, the call count, traffic and the adverts of play.
public sealed partial class GameManager
{
    /// <summary>Most spawn attempts the traffic start makes before it goes on with the vehicles it has.</summary>
    public const int MaxTrafficSpawnAttempts = 500;

    /// <summary>The vehicle controller of <see cref="Player"/>, set when play starts; absent before.</summary>
    public VehicleController? CarScript;
    /// <summary>The on-screen driving buttons the vehicle controller reads.</summary>
    public DrivingButtonSet? DriveButtons;

    SequenceHandle? _playStep;

    /// <summary>A vehicle controller has been handed over by play start.</summary>
    public bool HasCarScript => CarScript != null && !CarScript.WasDestroyed;

    float CarSpeed => CarScript!.SpeedKmh;

    public void ChangeCamera()
    {
        mainCamera.GetComponent<FollowCamera>()?.ChangeCamera();
        Click(ClickVolume);
    }

    public void Play()
    {
        // One start at a time: the garage controls stay under the loading panel for the first second.
        if (_playStep != null) return;
        Click(ClickVolume);
        _playStep = StartSequence(PlayStep());
    }

    public IEnumerator<Wait> PlayStep()
    {
        LoadingPanel.SetActive(true);
        Player = Instantiate(Player_Bikes[playerNo], position_to_create_player.Transform.Position, System.Numerics.Quaternion.Identity);
        Status.PlayerVehicle = Player;
        yield return Wait.Seconds(1f);

        GarageBehave(false);
        mainCamera.GetComponent<FollowCamera>()?.SetTarget(Player);
        CarScript = Player.GetComponent<VehicleController>();
        PS = World.Current.FindObjectOfType<policeSirens>();
        SireOnOff();
        yield return Wait.Seconds(1f);

        if (CarScript != null && DriveButtons != null)
        {
            CarScript.ThrottleButton = DriveButtons.Accelerate;
            CarScript.BrakeButton = DriveButtons.Brake;
            CarScript.LeftButton = DriveButtons.SteerLeft;
            CarScript.RightButton = DriveButtons.SteerRight;
        }
        count = 120;
        scheduleRepeating("Timer_Start", 1f, 1f);
        scheduleRepeating("Mission_Call", 1f, 1f);
        LoadingPanel.SetActive(false);
        ActiveTraffic();
        AdManager.instance?.ShowInterstitial();
        AdManager.instance?.ShowBannerAd();
        _playStep = null;
    }

    /// <summary>
    /// Starts traffic round the player within one frame. The attempts are capped: a map that cannot hold all the
    /// vehicles away from the player would otherwise keep the frame from ever ending.
    /// </summary>
    public void ActiveTraffic()
    {
        var traffic = TrafficLaneManager.Instance;
        if (traffic == null)
        {
            Log.Warning("No traffic manager in the scene: play goes on without traffic");
            return;
        }
        traffic.SetActiveMap(0);
        if (Player != null) traffic.AddMonitoredTransform(Player);
        int attempts = 0;
        int count = traffic.PlayVehicleCount;
        while (traffic.TotalAIVehicles < count && attempts < MaxTrafficSpawnAttempts)
        {
            traffic.SpawnRandomTrafficVehicle(-1, -1);
            attempts++;
        }
        if (traffic.TotalAIVehicles < count)
            Log.Warning("Traffic start gave up after " + attempts + " attempts with " + traffic.TotalAIVehicles + " of " + count + " vehicles");
        UnfreezeManager.Instance?.ShowAllPhysicalObjects();
    }
}
