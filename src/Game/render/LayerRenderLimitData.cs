namespace SirenCity.Game.Render;

/// <summary>One row of <see cref="LimitRenderDistance"/>: a layer by name and how far it is drawn.</summary>
public sealed class LayerRenderLimitData
{
    public string LayerName = "";
    public float RenderDistance = 200f;

    public LayerRenderLimitData() { }

    public LayerRenderLimitData(string LayerName, float RenderDistance)
    {
        this.LayerName = LayerName;
        this.RenderDistance = RenderDistance;
    }
}
