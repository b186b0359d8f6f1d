using System.Globalization;
using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>Writes a sampled frame rate into a text label.</summary>
public sealed class FPSCounter : Component
{
    public float timer;
    public float refresh;
    public float avgFramerate;
    public string display = "{0} FPS";
    public TextLabel? m_Text;

    public override void onFrame()
    {
        float dt = Time.smoothDeltaTime;
        if (timer > 0f) timer -= dt;
        else timer = refresh;
        // A frame of no time (a paused game) has no rate: keep the last sample rather than divide by zero.
        if (timer <= 0f && dt > 0f) avgFramerate = MathF.Truncate(1f / dt);
        if (m_Text == null) return;
        // The label is rewritten every frame; its text is made again only when the rate or the format changed.
        if (_shownRate != avgFramerate || !ReferenceEquals(_shownFormat, display) || _shown == null)
        {
            _shownRate = avgFramerate;
            _shownFormat = display;
            _shown = display.Replace("{0}", avgFramerate.ToString(CultureInfo.InvariantCulture));
        }
        m_Text.text = _shown;
    }

    float _shownRate = float.NaN;
    string? _shownFormat;
    string? _shown;
}
