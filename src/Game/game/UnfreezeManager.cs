using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The scene's single holder of the loose street props, so the game can show or hide them together.</summary>
public sealed class UnfreezeManager : Component
{
    public static UnfreezeManager? Instance { get => World.Instance<UnfreezeManager>(); set => World.SetInstance(value); }
    /// <summary>Every prop under the manager's object, in tree order.</summary>
    public List<UnfreezeOnImpact> UnfreezeBodies = new();

    SceneObject? _player;
    PhysicsBody? _playerBody;
    Vector3 _velocityBeforeStep;
    Vector3 _angularVelocityBeforeStep;

    public override void onCreate()
    {
        Instance = this;
        // The list is collected once the props hang under the manager; a scene built in code has no editor step
        // to do it beforehand.
        if (UnfreezeBodies.Count == 0) PopulateList();
    }

    /// <summary>Remembers how the player's vehicle moved before the step, for <see cref="GiveBackMotion"/>.</summary>
    public override void onPhysicsStep()
    {
        var player = GameManager.Instance?.Player;
        if (player != _player)
        {
            _player = player;
            _playerBody = player != null ? player.GetComponent<PhysicsBody>() : null;
        }
        if (_playerBody == null) return;
        _velocityBeforeStep = _playerBody.Velocity;
        _angularVelocityBeforeStep = _playerBody.AngularVelocity;
    }

    /// <summary>Collects every prop on the manager's object and its descendants, shown or hidden.</summary>
    public void PopulateList()
    {
        UnfreezeBodies.Clear();
        Object.GetComponentsInChildren(UnfreezeBodies, true);
    }

    /// <summary>
    /// A frozen prop cannot move, so in the step that frees it the solver stops the vehicle as if it hit a wall.
    /// The vehicle gets back the motion it had before that step; from the next step on it meets a free prop.
    /// </summary>
    public void GiveBackMotion(PhysicsBody? hitter)
    {
        if (hitter == null || hitter != _playerBody || hitter.IsKinematic) return;
        hitter.Velocity = _velocityBeforeStep;
        hitter.AngularVelocity = _angularVelocityBeforeStep;
    }

    public void HideAllPhysicalObjects()
    {
        for (int i = 0; i < UnfreezeBodies.Count; i++) UnfreezeBodies[i].Hide();
    }

    public void ShowAllPhysicalObjects()
    {
        for (int i = 0; i < UnfreezeBodies.Count; i++) UnfreezeBodies[i].Show();
    }
}
