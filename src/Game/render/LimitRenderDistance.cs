using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>On a camera: each named layer gets its own draw distance, so small things stop being drawn long before the far clip.</summary>
public sealed class LimitRenderDistance : Component
{
    public Camera? SelfCamera;
    public List<LayerRenderLimitData> RenderLimitData = new();

    public override void onCreate()
    {
        SelfCamera = GetComponent<Camera>();
        if (SelfCamera == null)
        {
            Log.Error("LimitRenderDistance was not attached to a camera!", Object);
            return;
        }
        // 0 leaves a layer to the far clip.
        var distances = new float[32];
        foreach (var row in RenderLimitData)
        {
            // Unnamed layers have empty names; an empty row names none of them.
            int layer = string.IsNullOrWhiteSpace(row.LayerName) ? -1 : Layers.NameToLayer(row.LayerName);
            if (layer < 0)
            {
                // A row naming no layer would otherwise write outside the table; it changes nothing.
                Log.Warning($"LimitRenderDistance: there is no layer named '{row.LayerName}'", Object);
                continue;
            }
            distances[layer] = row.RenderDistance;
        }
        SelfCamera.LayerCullDistances = distances;
    }
}
