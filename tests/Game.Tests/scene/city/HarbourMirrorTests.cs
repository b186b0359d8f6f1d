using System.Numerics;
using SirenCity.Game.Render;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.City;

/// <summary>The harbour's water mirrors the city for the play camera, not for the garage camera seen first.</summary>
public sealed class HarbourMirrorTests
{
    [Fact]
    public void In_play_the_harbour_mirrors_for_the_play_camera_when_the_water_is_in_view()
    {
        using var h = new PlayHarness(city: true);
        h.StartPlay();
        var mirror = h.World.FindObjectOfType<MirrorReflection>()!;
        var playCamera = h.Gm.mainCamera!.GetComponent<Camera>()!;
        Assert.Same(playCamera, mirror.cam);

        // On the quay, looking out over the water: the mirror draws, for this camera, into the shared picture.
        h.Gm.mainCamera!.GetComponent<FollowCamera>()!.Enabled = false;
        var layout = h.Layout;
        playCamera.Transform.SetPositionAndRotation(new Vector3(0f, 6f, layout.QuayZ + 4f), Rotations.Euler(12f, 180f, 0f));
        h.Step(2);
        var rc = mirror.m_ReflectionCamera!;
        Assert.True(rc.Enabled);
        Assert.Same(MirrorReflection.SharedTexture, rc.TargetTexture);
        Assert.Equal(HarbourMirror.TextureSize, MirrorReflection.SharedTexture!.Width);
        Assert.Same(MirrorReflection.SharedTexture, mirror.oceanMaterial!.GetTexture("_ReflectionTex"));

        // Looking away inland, it rests.
        playCamera.Transform.SetPositionAndRotation(new Vector3(0f, 6f, layout.QuayZ + 40f), Rotations.Euler(0f, 0f, 0f));
        h.Step(1);
        Assert.False(rc.Enabled);
        Assert.Equal(0, h.World.Exceptions);
    }
}
