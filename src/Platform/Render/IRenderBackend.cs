namespace SirenCity.Platform;

/// <summary>What draws the world: the window's renderer, or nothing headless.</summary>
public interface IRenderBackend
{
    /// <summary>Draws every active camera in depth order.</summary>
    void RenderCameras(World world);
    /// <summary>Starts the overlay pass and returns the drawing surface for <c>onOverlay</c>.</summary>
    Overlay BeginOverlay();
    /// <summary>Draws the UI canvases and ends the frame's drawing.</summary>
    void EndOverlay(World world);
}

internal sealed class NullRenderer : IRenderBackend
{
    public static readonly NullRenderer Instance = new();

    /// <summary>Draws nothing, but runs the cameras' draw hooks as a window would, so headless runs behave the same.</summary>
    public void RenderCameras(World world)
    {
        var cameras = world.All<Camera>();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            CameraDrawHooks.BeforeDraw(cam);
            CameraDrawHooks.AfterDraw(cam);
        }
    }
    public Overlay BeginOverlay() => Overlay.Null;
    public void EndOverlay(World world) { }
}
