using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>A short notice over the game, near the bottom of the screen, that goes away by itself (seconds of real time).</summary>
public sealed class ToastNotice : Component
{
    public const string ObjectName = "ToastNotice";

    public TextLabel Text = null!;
    public SceneObject Card = null!;
    /// <summary>Seconds of real time left on screen.</summary>
    public float Remaining;

    public override void onFrame()
    {
        if (Remaining <= 0f) return;
        Remaining -= Time.unscaledDeltaTime;
        if (Remaining <= 0f) Card.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> seconds in the current world (1 to 10).</summary>
    public static void Show(string text, float seconds)
    {
        if (!World.HasCurrent) return;
        var notice = Find() ?? Create();
        notice.Text.Text = text.Length <= 200 ? text : text[..200] + "…";
        notice.Remaining = Math.Clamp(seconds, 1f, 10f);
        notice.Card.SetActive(true);
    }

    /// <summary>Takes the notice away now.</summary>
    public static void Cancel()
    {
        if (!World.HasCurrent || Find() is not { } notice) return;
        notice.Remaining = 0f;
        notice.Card.SetActive(false);
    }

    static ToastNotice? Find() => World.Current.Find(ObjectName)?.GetComponent<ToastNotice>();

    static ToastNotice Create()
    {
        // Above every other canvas, and it lets clicks through to the game.
        var canvas = UiKit.Canvas(ObjectName, 1000);
        var card = UiKit.Panel(canvas, "Card", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(640, 56), new Rgba(0.05f, 0.06f, 0.09f, 0.88f), 28f);
        card.RaycastTarget = false;
        var label = UiKit.Label(card.Object, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(610, 50), 22f);
        var notice = canvas.AddComponent<ToastNotice>();
        notice.Text = label;
        notice.Card = card.Object;
        World.Current.Add(canvas);
        World.Current.DontDestroyOnLoad(canvas);
        return notice;
    }
}
