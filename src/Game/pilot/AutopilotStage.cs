namespace SirenCity.Game.Pilot;

/// <summary>What the autopilot is doing, as a player would say it.</summary>
public enum AutopilotStage
{
    /// <summary>Not driving: the player has the controls.</summary>
    Off,
    Title,
    Garage,
    Loading,
    /// <summary>Free driving: parked, waiting for the next call.</summary>
    WaitingForCall,
    AnsweringCall,
    DrivingToScene,
    GettingOut,
    WalkingToPatient,
    FirstAid,
    WalkingToLoadingZone,
    DrivingToGoal,
    Result,
    Refuelling,
    Repairing,
    /// <summary>The screen is black while the vehicle is put back after falling into the water.</summary>
    Respawning,
    /// <summary>A menu that interrupts play (pause, quit) is being closed.</summary>
    ClosingMenu,
    /// <summary>An advert or the consent dialog is over the game.</summary>
    Advert,
}
