/*
 * Tests what a knock does to a traffic car and to the player's mission: sparks, sound, health,
 * wrecking, counted hits, warnings and failure panels. Most tests build a Scene, which starts play
 * in the city and picks the first traffic car, then hand an invented Contact to the car's
 * AICarHandler and step the world so that timed effects follow. One test lets the physics make the
 * contact instead. Results are read from the handler, the GameManager, the spark pool, the
 * recorded sounds and the stored preferences. Audio backend and preferences are global, so Scene
 * sets them up at the start and must be disposed to detach its recorder.
 */
using System.Numerics;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.VehicleAi;

/// <summary>Impacts, damage and the player's counted hits, on the traffic of the real play scene.</summary>
public sealed class AICarDamageTests
{
    /// <summary>Hears what the game plays.</summary>
    sealed class Recorder : IAudioBackend
    {
        public readonly List<(string Clip, float Volume, float Pitch, Vector3 At)> OneShots = new();
        public void Start(SoundEmitter emitter, SoundClip clip, bool loop, float volume, float pitch) { }
        public void Update(SoundEmitter emitter, float volume, float pitch) { }
        public void StopVoice(SoundEmitter emitter) { }
        /// <summary>
        /// The position is taken at the moment of play. Looping sounds are not recorded; the
        /// burning sound is checked on its own emitter.
        /// </summary>
        public void OneShot(SoundEmitter emitter, SoundClip clip, float volume, float pitch) =>
            OneShots.Add((clip.Name, volume, pitch, emitter.Transform.Position));
        public void SetMasterVolume(float volume) { }
    }

    /// <summary>Play started in the city, with an ear on the audio and one near traffic car to hit.</summary>
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written. The harness must come first, because it
        /// starts the scene whose manager is read from Instance two lines below.
        /// </summary>
        public readonly MissionHarness Mission = new(city: true);
        public readonly Recorder Ear = new();
        public readonly TrafficLaneManager Manager = TrafficLaneManager.Instance!;
        public readonly VehicleTrafficData Car;
        public readonly AICarHandler Ai;

        public Scene()
        {
            Audio.Backend = Ear;
            // Two separate counters: the ten-hit test with a patient aboard reads "hitcount", the
            // free-driving test reads "hitcounts". Both are stored preferences, so a value left by
            // an earlier test would shift the hit on which things happen.
            Prefs.SetInt("hitcount", 0);
            Prefs.SetInt("hitcounts", 0);
            Car = Manager.CarObjects[0];
            Ai = AICarHandler.Of(Car)!;
        }

        public GameManager Gm => Mission.Gm;
        public World World => Mission.World;

        public void Dispose()
        {
            // Detached before the harness closes, so nothing played from here on reaches this
            // scene's recorder.
            Audio.Backend = null;
            Mission.Dispose();
        }

        public AIVehicleLaneData Entry(out TrafficLaneData lane)
        {
            // A lane entry refers to its car by index in CarObjects, so the car's index is looked
            // up first and the lanes are then searched for it. A car that is on no lane ends in
            // the exception.
            int id = Manager.CarObjects.IndexOf(Car);
            foreach (TrafficRoadData road in Manager.ActiveMapTrafficData!.RoadData)
            {
                foreach (TrafficLaneData l in road.Lanes)
                {
                    foreach (AIVehicleLaneData e in l.ActiveAIVehicles)
                    {
                        if (e.VehicleID == id)
                        {
                            lane = l;
                            return e;
                        }
                    }
                }
            }

            throw new InvalidOperationException("no lane entry");
        }

        public int Sparks()
        {
            int n = 0;
            // Play counts are summed over the pool, so a reused spark still shows. The total has
            // no fixed start, and tests compare it with one taken earlier.
            foreach (SparkData s in Manager.SparkPool) n += s.Particle!.PlayCount;
            return n;
        }

        /// <summary>A contact of <paramref name="speed"/> m/s from <paramref name="other"/> (the ambulance by default).</summary>
        public Contact From(float speed, SceneObject? other = null, int? layer = null)
        {
            other ??= Gm.Player!;
            var contact = new Contact
            {
                Other = other,
                OtherLayer = layer ?? other.Layer,
                OtherBody = other.GetComponent<PhysicsBody>(),
                RelativeVelocity = new Vector3(0f, 0f, speed),
            };
            // The offset is in world axes and is not turned with the car. It only has to give a
            // recognisable point near the body, which the sound source is later expected to sit
            // on.
            contact.Points.Add(new ContactPoint(Car.VehicleObj!.Transform.Position + new Vector3(0.5f, 0.8f, 1.9f), Vector3.UnitZ, 0f));
            return contact;
        }

        /// <summary>The ambulance knocks the car once more, the last accepted impact long past.</summary>
        public void PlayerHits(float speed = 8f)
        {
            // Anything accepted less than a tenth of a second ago would make the handler ignore
            // the contact, so hits in quick succession need this reset.
            Ai.TimeSinceLastImpact = 1f;
            Ai.onContact(From(speed));
        }
    }

    /// <summary>
    /// The speeds sit on either side of two limits, 10 for sparks and 30 for the big crash.
    /// Expected small-crash volume is speed / 15, held at 1 (29.9 would give 1.99); big-crash
    /// volume is speed / 40 and may pass 1 (45 gives 1.125). Hits from 30 upwards still damage the
    /// car but are not counted.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false, "small crash", 0.66f, true)]
    [InlineData(10f, true, "small crash", 0.6667f, true)]
    [InlineData(29.9f, true, "small crash", 1f, true)]
    [InlineData(30f, true, "big crash", 0.75f, false)]
    [InlineData(45f, true, "big crash", 1.125f, false)]
    public void An_impact_sparks_sounds_damages_and_counts_by_its_speed(float speed, bool spark, string clip, float volume, bool counted)
    {
        using var s = new Scene();
        int sparks = s.Sparks();
        using LogCapture log = Log.Capture();
        // Built before the hit, while the car is still in place, so its point is the one the sound
        // must come from even if the car then moves.
        Contact contact = s.From(speed);

        s.PlayerHits(speed);
        s.Mission.Step();

        Assert.Equal(spark ? sparks + 1 : sparks, s.Sparks());
        var heard = Assert.Single(s.Ear.OneShots, o => o.Clip is "small crash" or "big crash");
        Assert.Equal(clip, heard.Clip);
        Assert.Equal(volume, heard.Volume, 3);
        Assert.InRange(heard.Pitch, 0.9f, 1.1f);
        Assert.Equal(contact.Points[0].Point, s.Manager.HitSource!.Transform.Position);
        // With both sides negated, this asks for the notice in the log exactly when the hit is
        // counted.
        Assert.Equal(!counted, !log.Lines.Contains("[info] Developer notice! Call RestorePlayerVelocity in your vehicle script here!"));
        Assert.Equal(counted ? 1 : 0, Prefs.GetInt("hitcounts", 0));
        Assert.Equal(counted, s.Gm.hit_bool);
        Assert.Equal(counted, s.Gm.warning.ActiveSelf);
        Assert.Equal(1f - speed / 100f, s.Ai.VehicleHealth, 4);
        Assert.False(s.Car.IsOnRoad);
    }

    [Fact]
    public void Contacts_within_a_tenth_of_a_second_wreck_contacts_and_contacts_with_anything_but_the_player()
    {
        using var s = new Scene();
        s.PlayerHits(12f);
        s.Mission.Step();
        float health = s.Ai.VehicleHealth;
        int sparks = s.Sparks();
        int sounds = s.Ear.OneShots.Count;
        // Cleared by hand so that the check further down shows whether a contact with another car
        // or the kerb sets it again.
        s.Gm.hit_bool = false;

        // 0.05 s later: nothing at all.
        s.Ai.TimeSinceLastImpact = 0.05f;
        s.Ai.onContact(s.From(20f));
        s.Mission.Step();
        Assert.Equal(health, s.Ai.VehicleHealth);
        Assert.Equal(sparks, s.Sparks());
        Assert.Equal(sounds, s.Ear.OneShots.Count);
        Assert.Equal(1, Prefs.GetInt("hitcounts", 0));

        // Another car or the kerb: sparks and sound, but no damage and no count.
        VehicleTrafficData other = s.Manager.CarObjects[1];
        s.Ai.TimeSinceLastImpact = 1f;
        s.Ai.onContact(s.From(12f, other.VehicleObj));
        // The contact with the other car was accepted, so the timer must be moved on again or the
        // kerb would fall inside the ignored tenth of a second.
        s.Ai.TimeSinceLastImpact = 1f;
        var kerb = new SceneObject("Kerb") { Layer = Layers.Default };
        s.World.Add(kerb);
        s.Ai.onContact(s.From(12f, kerb));
        s.Mission.Step();
        Assert.Equal(health, s.Ai.VehicleHealth);
        Assert.Equal(sparks + 2, s.Sparks());
        Assert.Equal(1, Prefs.GetInt("hitcounts", 0));
        Assert.False(s.Gm.hit_bool);

        // A wreck hears nothing.
        s.Ai.IsDestroyed = true;
        s.Ai.TimeSinceLastImpact = 1f;
        s.Ai.onContact(s.From(12f));
        // Still the value set above: the handler returned before it restarted the timer.
        Assert.Equal(1f, s.Ai.TimeSinceLastImpact);
        Assert.Equal(1, Prefs.GetInt("hitcounts", 0));
    }

    [Theory]
    [InlineData(Layers.Player, 1)]
    [InlineData(Layers.AI, 0)]
    public void A_real_knock_by_physics_counts_only_when_it_is_the_players(int layer, int counted)
    {
        using var s = new Scene();
        Transform car = s.Car.VehicleObj!.Transform;
        // Make sure the car is near, solid and standing, then slide a box into its side.
        AIVehicleLaneData entry = s.Entry(out TrafficLaneData lane);
        var watcher = new SceneObject("Watcher");
        watcher.Transform.Position = lane.Bezier.GetPosition(entry.VehicleProgress, true);
        s.World.Add(watcher);
        // A monitored object at the car's own spot, together with a distance check that is due at
        // once, brings the car into its near state, where its body collides. The assertion on
        // DetectCollisions confirms it before the ramming.
        s.Manager.AddMonitoredTransform(watcher);
        entry.TimeUntilNextDistanceCheck = 0f;
        s.Mission.Run(0.1);
        // No speed and a progress check far in the future keep the car standing, so the box meets
        // a target that does not drive off.
        entry.VehicleSpeed = 0f;
        entry.TimeUntilNextProgressCheck = 1000f;
        s.Mission.Run(0.1);
        Assert.True(s.Car.VehicleBody!.DetectCollisions);
        var rammer = new SceneObject("Rammer") { Layer = layer };
        // From the side with open road: the other may be a building a kerb lane's car stands beside.
        var shapes = new List<CollisionShape>();
        // Probes a 2.5 m sphere centred 6 m to the car's right. If it touches anything on the
        // default layer, side becomes -1 and the box starts on the left and is pushed the other
        // way.
        float side = Physics.OverlapSphere(car.Position + car.Right * 6f + new Vector3(0f, 1f, 0f), 2.5f, shapes, Layers.MaskOf(Layers.Default)) > 0 ? -1f : 1f;
        rammer.Transform.Position = car.Position + car.Right * (6f * side) + new Vector3(0f, 0.2f, 0f);
        rammer.AddComponent(new BoxShape { Size = new Vector3(2f, 1.4f, 4.5f), Center = new Vector3(0f, 0.9f, 0f) });
        var body = new PhysicsBody { Mass = 1800f, UseGravity = false };
        rammer.AddComponent(body);
        s.World.Add(rammer);
        // The box is 2 m wide and starts 6 m from the car's centre, so at 9 m/s its near face has
        // 5 m at most to cover and arrives well within the second that is run.
        body.Velocity = -car.Right * (9f * side);

        s.Mission.Run(1.0);

        Assert.False(s.Car.IsOnRoad);
        Assert.Equal(counted, Prefs.GetInt("hitcounts", 0));
        // Either box knocks the car off its lane, but only the one on the player's layer costs
        // health.
        Assert.Equal(counted == 1, s.Ai.VehicleHealth < 1f);
    }

    [Fact]
    public void Health_bands_bring_smoke_fire_and_the_explosion_with_a_burnt_body()
    {
        using var s = new Scene();
        AICarHandler ai = s.Ai;

        ai.DamageVehicle(25f);
        Assert.Equal(0.75f, ai.VehicleHealth, 4);
        Assert.NotNull(ai.SmokeParticles);
        Assert.Null(ai.FireParticles);
        Assert.Equal(0.5f, ai.SmokeEmission!.EmissionRate, 4);
        Assert.Equal(0.875f, ai.SmokeMain!.StartColor.R, 3);
        Transform smoke = ai.SmokeParticles!.Object.Transform;
        Assert.Same(ai.Transform, smoke.Parent);
        Assert.Equal(new Vector3(0f, 0f, 2.75f), smoke.LocalPosition);

        // A 100 m/s knock by the player: burning, with smoke and fire made in the same call.
        ai.VehicleHealth = 1f;
        MakeWhole(ai);
        s.PlayerHits(100f);
        // Zero health means burning, not yet wrecked. The next knock takes it to -0.6, and there
        // the car explodes.
        Assert.Equal(0f, ai.VehicleHealth, 4);
        Assert.NotNull(ai.FireParticles);
        Assert.Equal(5f, ai.FireEmission!.EmissionRate, 4);
        Assert.True(ai.BurningAudioSource!.IsPlaying);
        Assert.Equal(1f, ai.BurningAudioSource.volume, 4);
        Assert.Equal(new Vector3(0f, 1.5f, 2.75f), ai.FireParticles!.Object.Transform.Parent!.LocalPosition);
        Assert.False(ai.IsDestroyed);

        // A further 60: an explosion and a wreck in the same call, every body material burnt.
        s.PlayerHits(60f);
        Assert.Equal(-0.6f, ai.VehicleHealth, 4);
        Assert.NotNull(ai.Explosion);
        Assert.True(ai.IsDestroyed);
        Assert.All(ai.VehicleBodyRenderer!.Materials, m => Assert.Same(s.Manager.BurntMaterial, m));

        // A wreck shrugs off weapons.
        ai.OnWeaponAttack(10f);
        Assert.Equal(-0.6f, ai.VehicleHealth, 4);
    }

    [Fact]
    public void A_car_wrecked_on_its_lane_by_one_knock_lies_where_it_was_hit()
    {
        using var s = new Scene();
        Assert.True(s.Car.IsOnRoad);

        // 160 takes health from 1 to -0.6 in one call, passing the smoke and fire bands without a
        // step between them.
        s.PlayerHits(160f);

        Assert.True(s.Ai.IsDestroyed);
        Assert.NotNull(s.Ai.Explosion);
        Assert.False(s.Car.IsOnRoad);
        Assert.False(s.Car.VehicleBody!.IsKinematic);
        // No drive back for a wreck.
        Assert.Equal(AICarHandler.RejoinStage.OnLane, s.Ai.Stage);
    }

    /// <summary>
    /// Health is set explicitly after the reset, so the sums that follow start from exactly 1.
    /// </summary>
    static void MakeWhole(AICarHandler ai)
    {
        // Effects of an earlier band go, so this band's are seen being made.
        ai.ResetVehicle();
        ai.VehicleHealth = 1f;
    }

    [Fact]
    public void A_weapon_attack_takes_five_times_its_damage_and_knocks_the_car_off_its_lane()
    {
        using var s = new Scene();
        s.Ai.OnWeaponAttack(10f);
        // 10 x 5 = 50 points out of 100, leaving half. No player hit is counted for it.
        Assert.Equal(0.5f, s.Ai.VehicleHealth, 4);
        Assert.False(s.Car.IsOnRoad);
        Assert.Equal(0, Prefs.GetInt("hitcounts", 0));
    }

    /// <summary>
    /// Two step lengths, because the delays must come out the same in seconds whatever the frame
    /// rate.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void Ten_hits_with_the_patient_aboard_stop_the_ambulance_and_fail_the_mission_a_little_later(double dt)
    {
        using var s = new Scene();
        s.Mission.AcceptCall(0);
        s.Gm.strecher_bool = true;
        s.Gm.patient_done = true;
        for (int i = 0; i < 9; i++)
        {
            s.PlayerHits();
            Assert.False(s.Gm.mission_Instruction_Object.ActiveSelf);
            // The warning lasts about two seconds, so 2.1 s lets it finish: hit_bool falls, the
            // instruction returns and the next hit is counted afresh.
            s.World.RunFor(2.1, dt);
            Assert.False(s.Gm.hit_bool);
            Assert.True(s.Gm.mission_Instruction_Object.ActiveSelf);
        }
        Assert.Equal(9, Prefs.GetInt("hitcount", 0));
        Assert.True(s.Gm.GamePlay.ActiveSelf);

        s.PlayerHits();

        // No step has run since the tenth hit, so the count, the hidden controls, the camera and
        // the stopped engine must all come from the contact call itself.
        Assert.Equal(10, Prefs.GetInt("hitcount", 0));
        Assert.False(s.Gm.GamePlay.ActiveSelf);
        Assert.True(s.Gm.mainCamera.GetComponent<FollowCamera>()!.Enabled);
        Assert.False(s.Mission.Car.IsEngineRunning);
        s.World.RunFor(1.2, dt);
        Assert.Contains(GameSounds.Failure.Name, Audio.PlayedLog);
        // The panel is still hidden after 1.2 s and shown by 1.4 s, while the failure sound has
        // already played.
        Assert.False(s.Gm.M_failed_Panel.ActiveSelf);
        s.World.RunFor(0.2, dt);
        Assert.True(s.Gm.M_failed_Panel.ActiveSelf);
        Assert.Equal("", s.Gm.failed_text.text);
        Assert.True(s.Gm.avoid.ActiveSelf);
        Assert.False(GameManager.mission_continue);
    }

    [Fact]
    public void Free_driving_the_twelfth_hit_smokes_the_ambulance_and_the_thirteenth_brings_the_damage_panel()
    {
        using var s = new Scene();
        for (int i = 0; i < 11; i++)
        {
            s.PlayerHits();
            s.Mission.Run(2.1);
        }
        // Found by position: the smoke must remain the second child of the player object.
        SceneObject smoke = s.Gm.Player!.GetChild(1);
        Assert.False(smoke.ActiveSelf);

        s.PlayerHits();
        s.Mission.Step();
        Assert.True(smoke.ActiveInHierarchy);
        Assert.True(smoke.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(s.Gm.GamePlay.ActiveSelf);
        s.Mission.Run(2.1);

        s.PlayerHits();
        // The thirteenth hit sets the counter back to zero at once; the panel follows between 0.6
        // and 0.8 s later.
        Assert.Equal(0, Prefs.GetInt("hitcounts", 0));
        Assert.False(s.Gm.GamePlay.ActiveSelf);
        s.Mission.Run(0.6);
        Assert.False(s.Gm.Demage_panel.ActiveSelf);
        s.Mission.Run(0.2);
        Assert.True(s.Gm.Demage_panel.ActiveSelf);
    }

    [Fact]
    public void The_hit_warning_claims_a_patient_only_with_one_on_board()
    {
        using var s = new Scene();
        s.PlayerHits();
        Assert.True(s.Gm.warning.ActiveSelf);
        Assert.Equal(GameManager.DamageWarningText, s.Gm.WarningText!.text);
        // The first warning has to end before the next hit, so that the second text is seen on a
        // newly raised warning.
        s.Mission.Run(2.1);
        Assert.False(s.Gm.warning.ActiveSelf);

        s.Mission.AcceptCall(0);
        s.Gm.strecher_bool = true;
        s.Gm.patient_done = true;
        s.PlayerHits();
        Assert.Equal(GameManager.PatientWarningText, s.Gm.WarningText.text);
    }

    [Fact]
    public void A_counted_hit_hides_the_call_and_the_end_of_its_warning_brings_it_back()
    {
        using var s = new Scene();
        s.Mission.OfferCall(2);

        s.PlayerHits();
        Assert.False(s.Gm.mission_Call_Object.ActiveSelf);
        // "offs" is 1 while the call is hidden and returns to 0 when the call is shown again.
        Assert.Equal(1, Prefs.GetInt("offs", 0));
        // 1.9 s and then 0.2 s more bracket the two-second warning from both sides.
        s.Mission.Run(1.9);
        Assert.True(s.Gm.warning.ActiveSelf);
        s.Mission.Run(0.2);

        Assert.False(s.Gm.warning.ActiveSelf);
        Assert.True(s.Gm.mission_Call_Object.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("offs", 0));
    }

    [Fact]
    public void A_car_despawned_during_the_warning_still_ends_it()
    {
        using var s = new Scene();
        s.PlayerHits();
        Assert.True(s.Gm.warning.ActiveSelf);

        s.World.Destroy(s.Car.VehicleObj!);
        // One step is far short of two seconds, so the warning must end because the car has gone
        // and not because its time ran out.
        s.Mission.Step();

        Assert.False(s.Gm.warning.ActiveSelf);
        Assert.False(s.Gm.hit_bool);
    }
}
