/*
 * Builds vehicle bodies from specs and checks their measurements, then the object tree made from
 * them. The vehicle is centred on its origin with its front towards +Z and the ground at Y = 0.
 * BuildObject also hands back the body, so the tree can be compared with the arrays it came from.
 * Wheels come in left and right pairs: front axle, rearmost axle, then any axle between.
 */
using System.Numerics;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Vehicles;

public sealed class VehicleBodyBuilderTests
{
    [Theory]
    [InlineData(CabinShape.Sedan, 2)]
    [InlineData(CabinShape.Hatchback, 2)]
    [InlineData(CabinShape.Van, 2)]
    [InlineData(CabinShape.BoxTruck, 2)]
    [InlineData(CabinShape.Suv, 2)]
    [InlineData(CabinShape.Pickup, 2)]
    [InlineData(CabinShape.Bus, 3)]
    public void Every_shape_stands_on_its_wheels_inside_its_size(CabinShape cabin, int axles)
    {
        var spec = new VehicleBodySpec { Cabin = cabin, Axles = axles, Length = cabin == CabinShape.Bus ? 11f : 4.5f, SirenLights = true };

        var body = VehicleBodyBuilder.Build(spec);

        Assert.Equal(axles * 2, body.WheelPositions.Length);
        // Two steered wheels means one steering axle, also on the bus with its three.
        Assert.Equal(2, Array.FindAll(body.WheelSteers, s => s).Length);
        foreach (var w in body.WheelPositions)
        {
            // A wheel centre one radius above the ground puts the bottom of the wheel at Y = 0.
            Assert.Equal(spec.WheelRadius, w.Y, 4);
            // At 4.5 m long the range is 0.3 to 2.25, so no axle may sit under the middle or
            // beyond the ends.
            Assert.InRange(MathF.Abs(w.Z), 0.3f, spec.Length * 0.5f);
        }
        // Nothing of the body hangs far outside its length and width, and nothing sinks under the ground.
        Assert.True(body.Body.BoundsMin.Y >= -0.01f);
        Assert.True(body.Body.BoundsMax.Z <= spec.Length * 0.5f + 0.2f && body.Body.BoundsMin.Z >= -spec.Length * 0.5f - 0.2f);
        // Half the width would be 0.5, so a tenth of the width may stick out at the side: 0.2 m on
        // a 2 m body.
        Assert.True(body.Body.BoundsMax.X <= spec.Width * 0.6f);
        Assert.True(body.SirenPositions.Length >= 2);
        Assert.Equal(2, body.HeadlightPositions.Length);
        Assert.All(body.HeadlightPositions, p => Assert.True(p.Z > 0));
        Assert.All(body.TailLightPositions, p => Assert.True(p.Z < 0));
    }

    [Fact]
    public void The_object_tree_names_its_parts_for_the_templates()
    {
        var root = VehicleBodyBuilder.BuildObject("car", new VehicleBodySpec { Axles = 3, SirenLights = true }, out var body);

        Assert.NotNull(root.Find("Body")!.GetComponent<MeshRenderer>());
        Assert.NotNull(root.Find("Lights")!.GetComponent<MeshRenderer>());
        var wheels = root.Find("Wheels")!;
        // The order of the children follows WheelPositions, so index 4 is the left wheel of the
        // third axle in both.
        Assert.Equal(new[] { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR", "Wheel_2L", "Wheel_2R" },
            Enumerable.Range(0, wheels.Transform.ChildCount).Select(i => wheels.GetChild(i).Name).ToArray());
        Assert.Equal(body.WheelPositions[4], wheels.GetChild(4).Transform.LocalPosition);
        // "R" is the rearmost axle; the tandem axle stands ahead of it.
        Assert.Equal(body.WheelPositions.Min(p => p.Z), body.WheelPositions[2].Z);
        // A larger Z is further forward, which puts the third axle ahead of the rearmost one
        // although it comes later in the array.
        Assert.True(body.WheelPositions[4].Z > body.WheelPositions[2].Z);
        Assert.NotNull(root.Find("Sirens")!.GetChild(0).GetComponent<LensFlare>());
    }
}
