/*
 * Keeps the tuned values in fields that the scroll bars edit and other hooks apply. onBegin takes
 * the starting light colour and schedules GetFrameCount, whose reading DrawWidgets shows. Bar
 * changes to colour, shore line and reflection strength reach the light and water material in
 * onFrame, while opacity and the reflection switch go straight to the MirrorReflection found in
 * onCreate.
 */
using System.Globalization;
using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>
/// The water scene's tuning overlay: the measured frame rate, the keys of the free camera, the sun's colour,
/// the water's shore line, opacity and reflection, each on a scroll bar, and the reflection switch.
/// </summary>
public sealed class FrameCount : Component
{
    public const float ScrollbarWidth = 200f;

    public Light? directLight;
    public MirrorReflection? mirrorReflection;
    public Material? oceanMat;
    public float frameCount;
    public int lastFrameCount;
    public int currenFrameCount;
    /// <summary>
    /// Both the repeat period and the divisor in GetFrameCount. Changing it after onBegin alters
    /// only the divisor, so the rate would come out wrong.
    /// </summary>
    public float intevalTime = 1f;
    public Rgba lightColor;
    public LabelStyle? style;
    public float reflectionIntensity = 0.3f;
    public float shoreLineIntensity = 4.8f;
    public float alpha = 0.7f;

    /// <summary>A label's look on the overlay.</summary>
    public sealed class LabelStyle
    {
        public float fontSize = 18f;
        public Rgba normalTextColor = Rgba.White;
    }

    public override void onCreate() => mirrorReflection = World.Current.FindObjectOfType<MirrorReflection>();

    public override void onBegin()
    {
        // Starting from the light's own colour keeps the first onFrame from changing it.
        lightColor = directLight?.Color ?? Rgba.White;
        style = new LabelStyle { fontSize = 25f, normalTextColor = Rgba.White };
        scheduleRepeating(nameof(GetFrameCount), 0f, intevalTime);
    }

    public override void onFrame()
    {
        // Written every frame, so a colour set on the light elsewhere is overwritten; it comes
        // before the material check so the light bars work without a material.
        if (directLight != null) directLight.Color = lightColor;
        if (oceanMat == null) return;
        oceanMat.SetFloat("_ReflectionIntensity", reflectionIntensity);
        oceanMat.SetFloat("_ShoreLineIntensity", shoreLineIntensity);
    }

    public void GetFrameCount()
    {
        int n = Time.frameCount;
        // Frames since the previous call over the interval: 120 frames in 2 seconds give 60. A
        // zero interval gives 0 instead of a division by zero.
        frameCount = intevalTime > 0f ? (n - lastFrameCount) / intevalTime : 0f;
        lastFrameCount = n;
        currenFrameCount = n;
    }

    /// <summary>
    /// NaN equals nothing, so the first draw builds the text.
    /// </summary>
    float _labelFor = float.NaN;
    string? _label;

    OverlayLayout? _layout;

    public override void onOverlay(Overlay overlay) => DrawWidgets((_layout ??= new OverlayLayout(overlay)).Begin(overlay));

    /// <summary>The widgets, top to bottom; values the user moves are written back at once.</summary>
    public void DrawWidgets(OverlayLayout ui)
    {
        if (_labelFor != frameCount || _label == null)
        {
            _labelFor = frameCount;
            _label = "frame:" + frameCount.ToString(CultureInfo.InvariantCulture);
        }
        ui.Label(_label, style?.fontSize ?? 25f, style?.normalTextColor);
        ui.Label("press w,s,a,d to move.");
        ui.Label("press UpArrow,LeftArrow,RightArrow,DownArrow to rotate.");
        ui.Label("light red");
        lightColor = lightColor with { R = ui.HorizontalScrollbar(lightColor.R, 0.1f, 0f, 1f, ScrollbarWidth) };
        ui.Label("light green");
        lightColor = lightColor with { G = ui.HorizontalScrollbar(lightColor.G, 0.1f, 0f, 1f, ScrollbarWidth) };
        ui.Label("light blue");
        lightColor = lightColor with { B = ui.HorizontalScrollbar(lightColor.B, 0.1f, 0f, 1f, ScrollbarWidth) };
        ui.Label("Shore line intensity:");
        shoreLineIntensity = ui.HorizontalScrollbar(shoreLineIntensity, 0.2f, 0f, 5f, ScrollbarWidth);
        ui.Label("alpha:");
        alpha = ui.HorizontalScrollbar(alpha, 0.1f, 0f, 1f, ScrollbarWidth);
        if (mirrorReflection != null)
        {
            mirrorReflection.enableMirrorReflection = ui.Toggle(mirrorReflection.enableMirrorReflection, "Mirror reflection");
            if (mirrorReflection.enableMirrorReflection)
            {
                ui.Label("Reflection intensity:");
                reflectionIntensity = ui.HorizontalScrollbar(reflectionIntensity, 0.1f, 0f, 1f, ScrollbarWidth);
            }
            // Passed on even with the reflection off, because the mirror sets the water's opacity
            // before it checks its switch.
            mirrorReflection.alpha = alpha;
        }
    }
}
