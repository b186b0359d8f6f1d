namespace SirenCity.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text on the screen.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>Reference units (at 1280×720).</summary>
    public float FontSize = 24f;
    public Rgba Color = Rgba.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold;
    /// <summary>Drop shadow behind the text, for reading over the city.</summary>
    public bool Shadow = true;
    public bool WordWrap = true;

    public string Text { get => text; set => text = value ?? ""; }
}
