using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The hub of the play scene: every panel, label, marker and template of the scene, the player's persistent keys,
/// and the screens (title, garage, play, pause, quit). Its hooks are here in frame order; the operations live in
/// the partial files beside this one: Menus, Garage, PlayStart (spawn and traffic), Vehicle (engine, camera,
/// siren, respawn heading), Fuel (fuel, repair, water), Missions, Aid (on foot and the aid kit).
/// </summary>
public sealed partial class GameManager : Component
{
    // ------------------------------------------------------------------ statics

    public static GameManager? Instance { get => World.Instance<GameManager>(); set => World.SetInstance(value); }
    /// <summary>A mission is running; static, so it survives a scene reload (Restart clears it).</summary>
    public static bool mission_continue { get => World.Own<RunFlags>().mission_continue; set => World.Own<RunFlags>().mission_continue = value; }

    // ------------------------------------------------------------------ vehicle and garage

    public int playerNo;
    public int currentBikeNoInGarage;
    public bool PlayerInGarage;
    public SceneObject position_to_create_player = null!;
    public List<Prefab> Player_Bikes = new();
    public List<SceneObject> TransformForCam = new();
    /// <summary>The player vehicle; child 0 the loading zone, child 1 the damage smoke.</summary>
    public SceneObject? Player;
    public SceneObject Garage = null!;
    public SceneObject GarageCamera = null!;
    /// <summary>
    /// Where the garage camera's rig stands from the ambulance on display while the title menu is up, metres: back
    /// from it, and aside as far as a wide window's sides reach (less in a narrower window).
    /// </summary>
    public Vector3 TitleCameraBack, TitleCameraSide;
    /// <summary>Metres along the ground from the title's camera to the ambulance, in a wide window.</summary>
    public float TitleViewDistance;
    public SceneObject mainCamera = null!;
    public SceneObject SelecBtn = null!;
    public SceneObject LockBtn = null!;
    public SceneObject PLAY_BUTTON = null!;
    public SceneObject VideoAdBtn = null!;
    public SceneObject VideoAdPanel = null!;
    public SceneObject BikeSelected = null!;
    public SceneObject price_bar = null!;
    public SceneObject Ruvo_IMAGE = null!;
    public TextLabel Pricetext = null!;
    public TextLabel VideosToWatch = null!;
    public TextLabel TotalVideosWatched = null!;
    public Image VideosFillImg = null!;
    public float ValueForVideoFillBar;

    // ------------------------------------------------------------------ menus, HUD and sound

    public SceneObject newMaineMenu = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject GamePlay = null!;
    public SceneObject PausePanel = null!;
    public SceneObject Quit_panel = null!;
    public SceneObject LoadingPanel = null!;
    public SceneObject loading_advert_panel = null!;
    public SceneObject BlackScreen = null!;
    public SceneObject SoundOn = null!;
    public SceneObject Cash_bar = null!;
    public SceneObject speed_Object = null!;
    /// <summary>Child 1 carries the canvas that ShowMiniMap and HideMiniMap switch.</summary>
    public SceneObject MiniMap = null!;
    public SceneObject minimap_start = null!;
    public TextLabel speedText = null!;
    /// <summary>The "R" of the speedometer, shown while the ambulance backs up.</summary>
    public SceneObject? speedGear;
    public TextLabel Cash_textFoMainMenu = null!;
    public TextLabel Total_Drift_forall = null!;
    public SoundEmitter source = null!;
    public SoundClip button_sound = null!;
    public SoundClip MC_sound = null!;
    public SoundClip MF_sound = null!;

    // ------------------------------------------------------------------ fuel, repair and respawn

    public SceneObject Fuel_Panel = null!;
    public SceneObject Demage_panel = null!;
    public SceneObject VideoIconFor2xFuel = null!;
    public Image fill_Image = null!;
    public Image fill_img_on_panel = null!;
    public Image extraFuelFillImg = null!;
    /// <summary>Seconds left of the tank in use; 120 for a full tank.</summary>
    public int count;
    public bool ExtraFueling;
    public bool Fill_fuel_start;
    public List<SceneObject> Respawn_Objects = new();
    public float[] Dist = new float[6];
    public bool respawingOnce;

    // ------------------------------------------------------------------ on foot

    public SceneObject fps_Object = null!;
    public SceneObject camera_main = null!;
    public SceneObject joystick_controls = null!;
    public SceneObject mobile_controls = null!;
    public SceneObject down_arrow = null!;
    public SceneObject upArrow = null!;
    public SceneObject Aids_control = null!;
    public SceneObject in_out_button = null!;
    public SceneObject arrow_for_Player = null!;
    public SceneObject arrow_for_Fpsobject = null!;
    public SceneObject hands = null!;

    // ------------------------------------------------------------------ mission

    public SceneObject mission_Call_Object = null!;
    public SceneObject MissionDesText = null!;
    public SceneObject mission_Instruction_Object = null!;
    public SceneObject instruction_Arrow = null!;
    /// <summary>The copy of the accepted emergency's scene; destroyed when the mission ends.</summary>
    public SceneObject? CurrentMission;
    public SceneObject abort_button = null!;
    /// <summary>The countdown display; its child 0 is a text label.</summary>
    public SceneObject Timer_text_obj = null!;
    public SceneObject M_complete_Panel = null!;
    public SceneObject M_failed_Panel = null!;
    public SceneObject avoid = null!;
    public SceneObject warning = null!;
    public SceneObject aids_Scrols = null!;
    public SceneObject finger_Indicator = null!;
    public SceneObject use_button = null!;
    public SceneObject injection_image = null!;
    public SceneObject medkit_image = null!;
    public SceneObject strecher_image = null!;
    public SceneObject injection_indicator = null!;
    public SceneObject aidbox_indicator = null!;
    public SceneObject strecher_indicator = null!;
    public List<SceneObject> missions_Text_Object = new();
    public List<SceneObject> missions_Instructions = new();
    public List<Prefab> mission_environment = new();
    public List<SceneObject> injured_Patient = new();
    public List<SceneObject> Stars = new();
    public List<SceneObject> Objects_aids = new();
    public List<string> Mission_description_string = new();
    public TextLabel failed_text = null!;
    public bool mission_offered;
    public bool mission_yes;
    public bool patient_done;
    public bool strecher_bool;
    public bool mission_ambulance;
    public bool game_end_bool;
    public bool hit_bool;
    public int timer_value;
    public int m_value;
    /// <summary>An emergency a new call avoids (draws once more); none by default, so every emergency is offered alike.</summary>
    public int test_value = NoAvoidedEmergency;
    /// <summary>Outside 0..13: no call ever draws it, so no draw is repeated.</summary>
    public const int NoAvoidedEmergency = -1;

    // ------------------------------------------------------------------ sirens

    public policeSirens? PS;
    public SceneObject SirenOffPng = null!;
    public SceneObject syrine_Button = null!;
    public SceneObject syrine_Button2 = null!;

    // ------------------------------------------------------------------ our own

    /// <summary>The play scene's name.</summary>
    public const string PlaySceneName = "DriftPlay";
    const float ClickVolume = 0.7f;
    const float MenuClickVolume = 0.75f;

    // ------------------------------------------------------------------ hooks

    int _shownSpeed = int.MinValue;
    /// <summary>Below this the van is at rest, not reversing (a roll back on a kerb shows no "R").</summary>
    const float ReverseShownKmh = 1f;
    GameStatus? _status;

    RunContext Context => (Object.World ?? World.Current).Context;
    /// <summary>The run's status figures, which the host reports.</summary>
    GameStatus Status => _status ??= Context.Get<GameStatus>();

    public override void onCreate()
    {
        Instance = this;
        Time.timeScale = 1f;
        Context.Screen.SleepTimeout = Screen.NeverSleep;
    }

    /// <summary>The title's rig offset for the window's shape now.</summary>
    public Vector3 TitleCameraAt()
    {
        var screen = Object.World?.Context.Screen;
        float aspect = screen != null && screen.Height > 0 ? (float)screen.Width / screen.Height : 16f / 9f;
        // A narrower window sees less to the sides: the camera stands farther back, so the ambulance keeps its
        // place and size across the picture's width.
        float k = Math.Clamp(aspect / (16f / 9f), 0.6f, 1.4f);
        var back = Vector3.Normalize(TitleCameraBack with { Y = 0f });
        return TitleCameraBack + TitleCameraSide + back * (TitleViewDistance * (1f / k - 1f));
    }

    public override void onBegin()
    {
        newMaineMenu.SetActive(true);
        minimap_start.SetActive(false);
        HideMiniMap();
        PausePanel.SetActive(false);
        Quit_panel.SetActive(false);
        in_out_button.SetActive(false);

        source = GetComponent<SoundEmitter>()!;
        currentBikeNoInGarage = playerNo;
        // The title opens with its ambulance already aside, for this window's shape.
        if (currentBikeNoInGarage < TransformForCam.Count)
            GarageCamera.Transform.Position = TransformForCam[currentBikeNoInGarage].Transform.Position + TitleCameraAt();

        SoundStatus();
        UpdateCash(0);
        LockStatus();

        Prefs.SetInt("indicator", 0);
        Prefs.SetInt("hitcount", 0);
        Prefs.SetInt("hitcounts", 0);

        TransformForCam[0].GetComponent<Rotater>()?.ActiveSelf(true);
        UpdateStatus();
    }

    public override void onFrame()
    {
        if (Input.BackPressed)
        {
            if (PausePanel.ActiveSelf) Pause_Resume();
            if (MainMenuPanel.ActiveSelf)
            {
                BackGame();
            }
            else if (!Fuel_Panel.ActiveSelf && !loading_advert_panel.ActiveSelf && !LoadingPanel.ActiveSelf
                && !M_complete_Panel.ActiveSelf && !M_failed_Panel.ActiveSelf && !Demage_panel.ActiveSelf)
            {
                Quit();
            }
        }

        UpdateSpeedText();
        TellTrafficOfSiren();

        if (Prefs.GetInt("ad_for_fuel", 0) == 1) RewardedFuel();
        if (Prefs.GetInt("ad_for_car", 0) == 1) RewardForCar();

        // Behind the title the ambulance stands aside, clear of the name and the controls; in the garage, in the middle.
        bool title = newMaineMenu.ActiveSelf;
        if (PlayerInGarage || title)
        {
            var cam = GarageCamera.Transform;
            var at = TransformForCam[currentBikeNoInGarage].Transform.Position + (title ? TitleCameraAt() : Vector3.Zero);
            cam.Position = Mathx.Lerp(cam.Position, at, MathF.Min(1f, 2f * Time.deltaTime));
        }

        if (Fill_fuel_start) RefillAnimationStep();
        UpdateStatus();
    }

    /// <summary>The speed read-out, formatted only when the whole number changes (no garbage per frame).</summary>
    void UpdateSpeedText()
    {
        if (!HasCarScript) return;
        int speed = Mathx.RoundHalfEven(GameOptions.Current.Speed(CarSpeed));
        // Backing up reads as a positive speed with "R" beside it.
        bool reverse = CarScript!.ForwardSpeedKmh < -ReverseShownKmh;
        int shown = speed * 2 + (reverse ? 1 : 0);
        if (shown == _shownSpeed) return;
        _shownSpeed = shown;
        speedText.text = speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        speedGear?.SetActive(reverse);
    }

    /// <summary>What the host reports: the screen shown, the coins, the player's vehicle and the traffic count.</summary>
    void UpdateStatus()
    {
        Status.Screen = OptionsMenu.Instance is { IsOpen: true } ? "options"
            : Quit_panel.ActiveSelf ? "quit"
            : PausePanel.ActiveSelf ? "pause"
            : LoadingPanel.ActiveSelf ? "loading"
            : MainMenuPanel.ActiveSelf ? "garage"
            : newMaineMenu.ActiveSelf ? "title"
            : "play";
        Status.PlayerVehicle = Player != null && !Player.WasDestroyed ? Player : null;
        Status.TrafficVehicles = TrafficLaneManager.Instance?.TotalAIVehicles ?? 0;
    }
}

/// <summary>What a run keeps across scene loads: a mission under way when the garage reloads the play scene.</summary>
internal sealed class RunFlags
{
    public bool mission_continue;
}
