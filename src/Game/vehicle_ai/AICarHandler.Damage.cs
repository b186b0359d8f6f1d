using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

// Health and its effects (smoke, fire, explosion, burnt body), the contact hook with its sparks, sounds and the
// player's hit counting, and the weapon and damage operations.
public sealed partial class AICarHandler
{
    /// <summary>The smoke effect's emission-rate setting (the effect itself carries it).</summary>
    public ParticleEffect? SmokeEmission;
    /// <summary>The smoke effect's start-colour setting.</summary>
    public ParticleEffect? SmokeMain;
    /// <summary>The fire effect's emission-rate setting.</summary>
    public ParticleEffect? FireEmission;

    const float SmokeBand = 0.75f;
    const float FireBand = 0f;
    const float ExplosionBand = -0.5f;
    const float SparkSpeed = 10f;
    const float BigHitSpeed = 30f;
    const int PatientHitsToFail = 10;
    const int HitsToSmoke = 12;
    const int HitsToDamage = 13;

    static readonly Vector3 SmokeOffset = new(0f, 0f, 2.75f);
    static readonly Vector3 SmokeEuler = new(0f, 180f, 0f);
    static readonly Vector3 FireOffset = new(0f, 1.5f, 2.75f);
    static readonly Vector3 FireEuler = new(-90f, 180f, 0f);
    static readonly Rgba SmokeGrey = new(0.5f, 0.5f, 0.5f, 1f);

    // The warning's end and the hit results are scheduled on this vehicle; a vehicle despawned before they are
    // due runs them as it goes, so the warning never stays up and a counted failure is never lost.
    bool _warningDue;
    bool _failureDue;
    bool _damagePanelDue;

    public override void onContact(Contact contact) => OnImpact(contact);

    public override void onDestroy()
    {
        NoteGoneOffLane();
        if (_failureDue)
        {
            Oops_Failed();
        }
        if (_damagePanelDue)
        {
            demage();
        }
        if (_warningDue)
        {
            OFF_WARNING();
        }
    }

    /// <summary>The contact hook's work; <paramref name="contact"/> null is a knock with no contact data.</summary>
    void OnImpact(Contact? contact)
    {
        if (IsDestroyed || TimeSinceLastImpact < MinTimeBetweenImpacts)
        {
            return;
        }
        // Kinematic traffic brushing kinematic traffic or the scenery is no hit: only something that moves by
        // physics (the player, a knocked-off car) touches a vehicle still on its lane.
        if (contact != null && SelfVehicleData != null && SelfVehicleData.IsOnRoad && !IsPushedBy(contact))
        {
            return;
        }
        TimeSinceLastImpact = 0f;
        TrafficLaneManager? manager = TrafficLaneManager.Instance;
        if (contact != null && manager != null)
        {
            Impact(contact, manager);
        }
        if (SelfVehicleData != null && SelfVehicleData.IsOnRoad)
        {
            if (IsDestroyed)
            {
                KnockWreckOff();
            }
            else
            {
                DetachVehicleFromRails();
            }
        }
    }

    /// <summary>
    /// A car wrecked by the very knock that hit it leaves its lane as a free body (it does not drive back): a wreck
    /// left on its lane would glide on along it, burning.
    /// </summary>
    void KnockWreckOff()
    {
        if (TrafficLaneManager.Instance == null
            || TrafficLaneManager.Instance.TrafficActionWhenHit == TrafficLaneManager.ActionWhenHit.NothingIgnoreCollisions)
        {
            return;
        }
        SetPhysicsWheelsActive(true);
        SelfVehicleData!.IsOnRoad = false;
        if (SelfBody != null)
        {
            SelfBody.IsKinematic = false;
            SelfBody.UseGravity = true;
        }
    }

    void Impact(Contact contact, TrafficLaneManager manager)
    {
        float m = contact.RelativeVelocity.Length();
        Vector3 point = contact.Points.Count > 0 ? contact.Points[0].Point : Transform.Position;
        bool byPlayer = (manager.PlayerLayer & (1 << contact.OtherLayer)) != 0;
        if (m >= SparkSpeed)
        {
            manager.ActivateSparkAt(point);
        }
        SoundEmitter? source = manager.HitSource;
        if (m >= BigHitSpeed)
        {
            source?.PlayOneShot(manager.BigHitSound, Math.Clamp(m / 40f, 0.3f, 2f));
        }
        else
        {
            Log.Info("Developer notice! Call RestorePlayerVelocity in your vehicle script here!");
            GameManager? gm = GameManager.Instance;
            // Only the player's own knocks count: a car touching the kerb or another car must not fail a mission.
            if (byPlayer && gm != null && !gm.hit_bool)
            {
                CountHit(gm);
            }
            source?.PlayOneShot(manager.SmallHitSound, Math.Clamp(m / 15f, 0.3f, 1f));
        }
        if (source != null)
        {
            source.pitch = GameRandom.Shared.Range(0.9f, 1.1f);
            source.Transform.Position = point;
        }
        if (byPlayer)
        {
            VehicleHealth -= m / 100f;
            UpdateVehicleStatus();
        }
    }

    void CountHit(GameManager gm)
    {
        // The warning says what the hit costs: the patient's mission, or the ambulance's health in free driving.
        if (gm.WarningText != null) gm.WarningText.text = gm.strecher_bool && gm.patient_done ? GameManager.PatientWarningText : GameManager.DamageWarningText;
        gm.warning.SetActive(true);
        if (gm.mission_Call_Object.ActiveInHierarchy)
        {
            gm.mission_Call_Object.SetActive(false);
            Prefs.SetInt("offs", 1);
            Prefs.Save();
        }
        if (gm.strecher_bool && gm.patient_done)
        {
            Log.Info("hitting count");
            gm.mission_Instruction_Object.SetActive(false);
            int hits = Prefs.GetInt("hitcount", 0) + 1;
            Prefs.SetInt("hitcount", hits);
            Prefs.Save();
            if (hits == PatientHitsToFail)
            {
                StopSequence(gm);
                gm.Mission_Failed_sound();
                _failureDue = true;
                scheduleOnce(nameof(Oops_Failed), 1.3f);
            }
        }
        else
        {
            Log.Info("hitting count without missions");
            int hits = Prefs.GetInt("hitcounts", 0) + 1;
            Prefs.SetInt("hitcounts", hits);
            Prefs.Save();
            if (hits == HitsToSmoke)
            {
                Log.Info("smoke_on");
                gm.Player?.GetChild(1).SetActive(true);
            }
            if (hits == HitsToDamage)
            {
                StopSequence(gm);
                Prefs.SetInt("hitcounts", 0);
                _damagePanelDue = true;
                scheduleOnce(nameof(demage), 0.7f);
            }
        }
        _warningDue = true;
        scheduleOnce(nameof(OFF_WARNING), 2f);
        gm.hit_bool = true;
    }

    /// <summary>The tenth patient hit and the thirteenth other hit stop the ambulance and hide the controls.</summary>
    static void StopSequence(GameManager gm)
    {
        Log.Info("hitting count_gameover");
        // The camera stays with the ambulance as it rolls to a stop.
        gm.GamePlay.SetActive(false);
        gm.StopPlayerEngine();
    }

    /// <summary>The warning of a counted hit ends; the call panel it hid comes back.</summary>
    public void OFF_WARNING()
    {
        _warningDue = false;
        GameManager? gm = GameManager.Instance;
        if (gm == null || gm.WasDestroyed)
        {
            return;
        }
        gm.warning.SetActive(false);
        gm.hit_bool = false;
        if (gm.strecher_bool && gm.patient_done)
        {
            gm.mission_Instruction_Object.SetActive(true);
        }
        if (Prefs.GetInt("offs", 0) == 1)
        {
            gm.mission_Call_Object.SetActive(true);
            Prefs.SetInt("offs", 0);
            Prefs.Save();
        }
    }

    /// <summary>The mission fails for hitting traffic with the patient on board.</summary>
    public void Oops_Failed()
    {
        _failureDue = false;
        GameManager? gm = GameManager.Instance;
        if (gm == null || gm.WasDestroyed)
        {
            return;
        }
        gm.Mission_Failed_Fn();
        gm.failed_text.text = "";
        gm.avoid.SetActive(true);
    }

    /// <summary>The ambulance is too damaged to drive on: the damage panel.</summary>
    public void demage()
    {
        _damagePanelDue = false;
        GameManager? gm = GameManager.Instance;
        if (gm == null || gm.WasDestroyed)
        {
            return;
        }
        gm.Demage_panel.SetActive(true);
    }

    /// <summary>Damage effects by health band: smoke at 0.75 and below, fire at 0, explosion and wreck at -0.5.</summary>
    public void UpdateVehicleStatus()
    {
        if (IsDestroyed)
        {
            return;
        }
        TrafficLaneManager? manager = TrafficLaneManager.Instance;
        if (manager == null)
        {
            return;
        }
        if (manager.SmokeParticlesTemplate != null && VehicleHealth <= SmokeBand)
        {
            if (SmokeParticles == null)
            {
                SmokeParticles = MakeEffect(manager.SmokeParticlesTemplate, SmokeOffset, SmokeEuler).GetComponentInChildren<ParticleEffect>();
                SmokeEmission = SmokeParticles;
                SmokeMain = SmokeParticles;
            }
            if (SmokeEmission != null)
            {
                SmokeEmission.EmissionRate = (1f - VehicleHealth) * 2f;
            }
            if (SmokeMain != null)
            {
                SmokeMain.StartColor = Rgba.Lerp(Rgba.White, SmokeGrey, 1f - VehicleHealth);
            }
        }
        if (manager.FireParticlesTemplate != null && VehicleHealth <= FireBand)
        {
            if (FireParticles == null)
            {
                FireParticles = MakeEffect(manager.FireParticlesTemplate, FireOffset, FireEuler).GetComponentInChildren<ParticleEffect>();
                FireEmission = FireParticles;
            }
            if (BurningAudioSource != null)
            {
                if (!BurningAudioSource.IsPlaying)
                {
                    BurningAudioSource.Play();
                }
                BurningAudioSource.volume = Math.Min(1f, 1f - VehicleHealth);
            }
            if (FireEmission != null)
            {
                FireEmission.EmissionRate = (1f - VehicleHealth) * 5f;
            }
        }
        if (manager.ExplosionParticlesTemplate != null && VehicleHealth <= ExplosionBand)
        {
            Explosion ??= MakeEffect(manager.ExplosionParticlesTemplate, Vector3.Zero, Vector3.Zero);
            OnVehicleDestroyed();
        }
    }

    SceneObject MakeEffect(Prefab template, Vector3 localPosition, Vector3 localEuler)
    {
        SceneObject effect = Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        effect.Transform.LocalPosition = localPosition;
        effect.Transform.LocalRotation = Rotations.Euler(localEuler.X, localEuler.Y, localEuler.Z);
        effect.Transform.LocalScale = Vector3.One;
        return effect;
    }

    /// <summary>The vehicle is a wreck: the body takes the burnt material.</summary>
    public void OnVehicleDestroyed()
    {
        IsDestroyed = true;
        Material? burnt = TrafficLaneManager.Instance?.BurntMaterial;
        if (VehicleBodyRenderer != null && VehicleBodyMaterials.Count > 0 && burnt != null)
        {
            var materials = new Material[VehicleBodyRenderer.Materials.Length];
            Array.Fill(materials, burnt);
            VehicleBodyRenderer.Materials = materials;
        }
    }

    /// <summary>Lowers health by a hundredth per point of damage.</summary>
    public void DamageVehicle(float DamageAmount)
    {
        VehicleHealth -= DamageAmount / 100f;
        UpdateVehicleStatus();
    }

    /// <summary>A weapon hit: five times the damage, and the vehicle leaves its lane.</summary>
    public void OnWeaponAttack(float Damage)
    {
        if (IsDestroyed)
        {
            return;
        }
        VehicleHealth -= Damage * 5f / 100f;
        UpdateVehicleStatus();
        DetachVehicleFromRails();
    }

    /// <summary>Puts back the velocities recorded at the last physics step.</summary>
    public void RestoreAIVelocity()
    {
        if (SelfBody == null)
        {
            return;
        }
        SelfBody.Velocity = LastVelocity;
        SelfBody.AngularVelocity = LastAngularVelocity;
    }

    /// <summary>The player's vehicle keeps its own velocity.</summary>
    public void RestorePlayerVelocity()
    {
    }
}
