namespace SirenCity.Platform;

/// <summary>A component on a camera's object that wants to run just before and just after that camera draws.</summary>
public interface ICameraDrawHooks
{
    void onCameraPreDraw(Camera camera);
    void onCameraPostDraw(Camera camera);
}

/// <summary>Calls the draw hooks of the components on a camera's object; renderers call these around each camera.</summary>
public static class CameraDrawHooks
{
    [ThreadStatic] static List<ICameraDrawHooks>? _scratch;

    public static void BeforeDraw(Camera camera) => Call(camera, true);
    public static void AfterDraw(Camera camera) => Call(camera, false);

    static void Call(Camera camera, bool before)
    {
        var list = _scratch ??= new List<ICameraDrawHooks>();
        list.Clear();
        camera.Object.GetComponents(list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                if (before) c.onCameraPreDraw(camera); else c.onCameraPostDraw(camera);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var comp = c as Component;
                var world = camera.Object.World;
                if (world != null) world.ReportException(e, comp, before ? "onCameraPreDraw" : "onCameraPostDraw");
                else Log.Exception(e, comp?.ToString() ?? c.GetType().Name);
            }
        }
    }
}
