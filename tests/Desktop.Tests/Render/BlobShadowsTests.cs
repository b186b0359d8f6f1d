using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class BlobShadowsTests
{
    [Fact]
    public void A_shadow_belongs_to_the_highest_object_on_a_moving_layer_above_the_renderer()
    {
        var car = new SceneObject("Car") { Layer = Layers.AI };
        var body = car.AddChild(new SceneObject("Body"));
        var wheel = car.AddChild(new SceneObject("Wheels") { Layer = Layers.AI }).AddChild(new SceneObject("Wheel") { Layer = Layers.AI });
        var group = new SceneObject("Props");
        var bin = group.AddChild(new SceneObject("Bin") { Layer = Layers.Prop });
        var house = new SceneObject("House");
        MeshRenderer R(SceneObject o) => o.AddComponent<MeshRenderer>();

        // A car's body on the default layer still shadows as part of the car; props under a plain group each alone.
        Assert.Same(car, BlobShadows.OwnerOf(R(body)));
        Assert.Same(car, BlobShadows.OwnerOf(R(wheel)));
        Assert.Same(bin, BlobShadows.OwnerOf(R(bin)));
        Assert.Null(BlobShadows.OwnerOf(R(house)));
    }
}
