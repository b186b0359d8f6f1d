using SirenCity.Platform;

namespace SirenCity.Game;

// Play start: spawning the chosen ambulance, handing it to the camera and the driving buttons, and starting the
// fuel tick, the call count, traffic and the adverts of play.
public sealed partial class GameManager
{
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
        GameStatus.PlayerVehicle = Player;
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
}
