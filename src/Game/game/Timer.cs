using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The countdown of one emergency's scene. Its ticking comes with the mission cycle.</summary>
public sealed class Timer : Component
{
    public static Timer? instance;
    /// <summary>Seconds left; set per emergency template.</summary>
    public int CountDown;
    /// <summary>CountDown as set on the template, kept at creation.</summary>
    public int temp;
    public SceneObject? Timer_text;

    public override void onCreate()
    {
        temp = CountDown;
        Timer_text = GameManager.Instance?.Timer_text_obj;
        instance = this;
    }
}
