using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The minimap: turning with its target, and strokes cut to its frame.</summary>
public sealed class MinimapTests
{
    [Fact]
    public void The_map_turns_with_the_target_so_ahead_is_up_and_right_is_right()
    {
        var world = World.Create();
        var target = new SceneObject("Car");
        target.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        world.Add(target);
        var mapObj = new SceneObject("MiniMap");
        var map = mapObj.AddComponent<Minimap>();
        map.MetresAcross = 100f;
        world.Add(mapObj);
        map.SetTarget(target);

        // Facing east: a point 10 m east is 10 % of the width straight up, a point south of it is to the right.
        var ahead = map.WorldToMap(new Vector3(10f, 0f, 0f), 200f);
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(-20f, ahead.Y, 3);
        var right = map.WorldToMap(new Vector3(0f, 0f, -10f), 200f);
        Assert.Equal(20f, right.X, 3);
        Assert.Equal(0f, right.Y, 3);
        world.Close();
    }

    [Theory]
    [InlineData(-50f, 50f, 150f, 50f, true, 0f, 100f)]
    [InlineData(20f, 20f, 80f, 80f, true, 20f, 80f)]
    [InlineData(-50f, -50f, -10f, -10f, false, 0f, 0f)]
    public void Strokes_are_cut_to_the_frame(float ax, float ay, float bx, float by, bool inside, float x0, float x1)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        bool kept = Minimap.ClipToRect(ref a, ref b, new ScreenRect(0f, 0f, 100f, 100f));
        Assert.Equal(inside, kept);
        if (!kept) return;
        Assert.Equal(x0, a.X, 3);
        Assert.Equal(x1, b.X, 3);
    }
}
