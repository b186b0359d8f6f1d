using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SirenCity.Game;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The window's side of the player's options: the size from the list, fullscreen, vsync and the frame cap,
/// applied when they change; the window's own size and place remembered in the prefs store and given back at
/// the next launch; F11 and F10 change the same options. Also the window's icon, and the native library's
/// messages, which go to the game's log instead of the terminal.
/// </summary>
public sealed class WindowSettings
{
    public const int MinWidth = 1024;
    public const int MinHeight = 576;
    const string XKey = "win_X", YKey = "win_Y", WKey = "win_W", HKey = "win_H";

    readonly bool _bench;
    int _applied = -1;
    int _size;
    (int X, int Y, int W, int H) _remembered, _seen;
    int _still;

    public WindowSettings(bool bench) => _bench = bench;

    /// <summary>
    /// At start: the remembered size and place (or the size from the list), then fullscreen, unless the command
    /// line asked for a size or for fullscreen itself.
    /// </summary>
    public void Restore(CommandLine options)
    {
        var o = GameOptions.Current;
        _size = o.WindowSize.Value;
        bool explicitSize = options.Width != 1280 || options.Height != 720;
        if (!explicitSize && !options.Fullscreen && !_bench)
        {
            int w = Prefs.GetInt(WKey, 0), h = Prefs.GetInt(HKey, 0);
            var (lw, lh) = o.WindowSizeValue;
            if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) (w, h) = (lw, lh);
            Raylib.SetWindowSize(w, h);
            if (Prefs.HasKey(XKey) && OnSomeMonitor(Prefs.GetInt(XKey, 0), Prefs.GetInt(YKey, 0)))
                Raylib.SetWindowPosition(Prefs.GetInt(XKey, 0), Prefs.GetInt(YKey, 0));
        }
        // --fullscreen holds for this run; the stored option stays as the player left it.
        if (options.Fullscreen) o.Fullscreen.SetForRun(1);
        if (o.Fullscreen.On != IsFullscreen()) ToggleFullscreen();
    }

    /// <summary>Each frame: the window keys, then whatever options changed, then the window's size and place to remember.</summary>
    public void Update()
    {
        var o = GameOptions.Current;
        WindowKeys(o);
        if (o.Version != _applied)
        {
            _applied = o.Version;
            if (o.WindowSize.Value != _size)
            {
                _size = o.WindowSize.Value;
                var (w, h) = o.WindowSizeValue;
                // Choosing a window size asks for a window.
                if (o.Fullscreen.On) o.Set(o.Fullscreen, 0);
                if (IsFullscreen()) ToggleFullscreen();
                Raylib.SetWindowSize(w, h);
            }
            if (o.Fullscreen.On != IsFullscreen()) ToggleFullscreen();
            Graphics.TargetFrameRate = _bench ? 0 : o.FrameCap.Value;
            ApplyVSync(o.VSync.On && o.FrameCap.Value > 0 && !_bench);
        }
        Remember();
    }

    /// <summary>
    /// F11 and F10 as the game's input has them this frame (a script's keys too): fullscreen on or off, the frame
    /// cap lifted or put back at 60.
    /// </summary>
    public static void WindowKeys(GameOptions o)
    {
        if (Input.GetKeyDown(Key.F11)) o.Set(o.Fullscreen, o.Fullscreen.On ? 0 : 1);
        if (Input.GetKeyDown(Key.F10))
        {
            o.Set(o.FrameCap, o.FrameCap.Value > 0 ? 0 : 60);
            Log.Info(o.FrameCap.Value > 0 ? "frame rate capped at " + o.FrameCap.Value : "frame rate cap lifted");
        }
    }

    static void ApplyVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    // PERF: a changed store is saved to disk at the end of its frame, so the window's place goes into it only once
    // a drag or resize has held still for this many frames (and when the window closes), not every frame of it.
    const int SettleFrames = 30;

    void Remember()
    {
        if (IsFullscreen() || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        var now = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now != _seen)
        {
            _seen = now;
            _still = 0;
            return;
        }
        if (_still < SettleFrames && ++_still == SettleFrames) Store();
    }

    /// <summary>At close: the window's last size and place go into the store even if it moved just now.</summary>
    public void Flush()
    {
        if (_seen != _remembered && _seen.W > 0) Store();
    }

    void Store()
    {
        if (_seen == _remembered) return;
        _remembered = _seen;
        Prefs.SetInt(XKey, _seen.X);
        Prefs.SetInt(YKey, _seen.Y);
        Prefs.SetInt(WKey, _seen.W);
        Prefs.SetInt(HKey, _seen.H);
    }

    static bool OnSomeMonitor(int x, int y)
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var m = Raylib.GetMonitorPosition(i);
            if (x >= m.X && y >= m.Y && x < m.X + Raylib.GetMonitorWidth(i) - 40 && y < m.Y + Raylib.GetMonitorHeight(i) - 40) return true;
        }
        return false;
    }

    public static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>
    /// The window's icon: the logo's red cross on a white rounded square, in the proportions of the menu's icon
    /// that tools/icons.py draws from the same cross.
    /// </summary>
    public static unsafe void SetIcon()
    {
        const int S = 64;
        var img = Raylib.GenImageColor(S, S, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(&img, 6, 2, S - 12, S - 4, Color.White);
        Raylib.ImageDrawRectangle(&img, 2, 6, S - 4, S - 12, Color.White);
        var accent = UiKit.Accent;
        var red = new Color((byte)(accent.R * 255f), (byte)(accent.G * 255f), (byte)(accent.B * 255f), (byte)255);
        // The cross's unit square inside the white one, with room round it.
        const float Inset = 0.13f * S, Side = S - 2f * Inset;
        foreach (var part in GameIcons.Medical.Parts)
        {
            if (part.Kind != IconPartKind.Rect) continue;
            var v = part.Values;
            int x0 = (int)MathF.Round(Inset + v[0] * Side), y0 = (int)MathF.Round(Inset + v[1] * Side);
            int x1 = (int)MathF.Round(Inset + v[2] * Side), y1 = (int)MathF.Round(Inset + v[3] * Side);
            Raylib.ImageDrawRectangle(&img, x0, y0, x1 - x0, y1 - y0, red);
        }
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    // ------------------------------------------------------------------ the native library's messages

    static readonly List<(int Level, string Line)> Early = new();
    static bool _logOpen;

    /// <summary>Sends the window library's messages (and the GLFW errors it passes on) to the game log.</summary>
    public static unsafe void RouteNativeLog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnNativeLog);
    }

    /// <summary>The game log is open: messages kept from before it opened are written now.</summary>
    public static void LogOpened()
    {
        _logOpen = true;
        lock (Early)
        {
            foreach (var (level, line) in Early) Write(level, line);
            Early.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnNativeLog(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception) { message = Marshal.PtrToStringUTF8(new IntPtr(text)) ?? ""; }
        string line = "window: " + message;
        if (!_logOpen)
        {
            lock (Early) Early.Add((level, line));
            return;
        }
        Write(level, line);
    }

    static void Write(int level, string line)
    {
        if (level >= (int)TraceLogLevel.Error) Log.Error(line);
        else if (level >= (int)TraceLogLevel.Warning) Log.Warning(line);
        else Log.Info(line);
    }
}
