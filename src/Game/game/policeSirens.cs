using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The siren lights and siren sound of the player's vehicle: while on, each light switches between dark and lit
/// every 0.2 s and the siren loops.
/// </summary>
public sealed class policeSirens : Component
{
    /// <summary>Blink period of vehicle timing 1, seconds.</summary>
    public const float BlinkSeconds = 0.2f;
    /// <summary>Delay before the siren sounds after being switched on, seconds.</summary>
    public const float SoundDelay = 1f;
    /// <summary>The one scene in which the siren sounds from the start.</summary>
    public const string SirenSceneName = "VedIzurOzid 3";

    public static policeSirens? Instance { get => World.Instance<policeSirens>(); set => World.SetInstance(value); }
    public bool moop_enabled = true;
    public int vehicleID;
    public float brightness = 3f;
    public List<LensFlare> Sirens = new();
    public List<SirenTiming> SirenTimer = new();
    public SoundEmitter? sirenAudio;

    public override void onCreate()
    {
        Instance = this;
        vehicleID = 1;
        sirenAudio = GetComponent<SoundEmitter>();
        SirenCounterReset(true);
        if (SceneManager.ActiveSceneName == SirenSceneName)
        {
            sirenAudio?.PlayDelayed(SoundDelay);
        }
        else if (sirenAudio != null)
        {
            sirenAudio.Stop();
            sirenAudio.Enabled = false;
        }
    }

    public override void onFrame()
    {
        if (!moop_enabled || Sirens.Count == 0) return;
        int last = Sirens.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var t = SirenTimer[i];
            if (t.enabled) t.timer -= Time.deltaTime;
            if (t.timer <= 0f && t.enabled)
            {
                t.enabled = false;
                if (i == last) SirenCounterReset(false);
                var light = Sirens[i];
                light.Brightness = light.Brightness > 0f ? 0f : brightness;
            }
        }
    }

    /// <summary>Restarts every light's countdown; on the first call also makes one blink record per light.</summary>
    public void SirenCounterReset(bool init)
    {
        if (Sirens.Count == 0) return;
        for (int i = 0; i < Sirens.Count; i++)
        {
            if (init) SirenTimer.Add(new SirenTiming(false, 0f));
            SirenTimer[i].enabled = true;
            SirenTimer[i].timer = BlinkSeconds;
        }
    }

    /// <summary>The siren control: switches lights, badge and sound over.</summary>
    public void AlarmSet()
    {
        var badge = GameManager.Instance?.SirenOffPng;
        if (moop_enabled)
        {
            moop_enabled = false;
            if (sirenAudio != null)
            {
                sirenAudio.Stop();
                sirenAudio.Enabled = false;
            }
            badge?.SetActive(false);
            for (int i = 0; i < Sirens.Count; i++) Sirens[i].Object.SetActive(false);
        }
        else
        {
            moop_enabled = true;
            if (sirenAudio != null)
            {
                sirenAudio.Enabled = true;
                sirenAudio.PlayDelayed(SoundDelay);
            }
            badge?.SetActive(true);
            for (int i = 0; i < Sirens.Count; i++) Sirens[i].Object.SetActive(true);
        }
    }

    public void ToggleSirens()
    {
        moop_enabled = !moop_enabled;
        setLightState(moop_enabled);
        if (sirenAudio == null) return;
        sirenAudio.Enabled = moop_enabled;
        if (moop_enabled) sirenAudio.Play();
    }

    public void setLightState(bool state)
    {
        for (int i = 0; i < Sirens.Count; i++) Sirens[i].Enabled = state;
    }

    /// <summary>Silences the siren; the lights keep blinking.</summary>
    public void AlarmOff()
    {
        if (!moop_enabled || sirenAudio == null) return;
        sirenAudio.Stop();
        sirenAudio.Enabled = false;
    }

    public void AlarmOn()
    {
        if (!moop_enabled || sirenAudio == null) return;
        sirenAudio.Enabled = true;
        sirenAudio.PlayDelayed(SoundDelay);
    }
}
