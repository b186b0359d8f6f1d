/*
 * Checks the static calls of JarLoader with and without a device bridge, and that one loader at a
 * time serves them. The calls create a loader object when the scene has none and use the existing
 * one otherwise, so the tests look at the scene as well as at the answers.
 */
using SirenCity.Game.Promo;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

public sealed class JarLoaderTests : IDisposable
{
    readonly PromoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Without_a_host_bridge_every_operation_gives_its_failure_value_and_one_loader_object_is_made()
    {
        _f.World.Context.Screen.Dpi = 142.5f;
        Assert.Equal("", JarLoader.GetPackageList("com.orvasta."));
        // The density is a whole number: 142.5 gives 142, not 143.
        Assert.Equal(142, JarLoader.GetDensity());
        JarLoader.DisplayToastMessage("hello");
        JarLoader.CancelToastMessage();

        var loaders = new List<JarLoader>();
        _f.World.FindObjectsOfType(loaders);
        Assert.Single(loaders);
        Assert.Equal("JarLoaderObj", loaders[0].Object.Name);
    }

    [Fact]
    public void A_second_loader_in_the_scene_is_destroyed_and_the_bridge_answers_are_passed_through()
    {
        var bridge = new FakeBridge { Answers = { ["com.tovmar."] = "com.tovmar.A," }, Density = 218 };
        DeviceBridge.Current = bridge;
        var first = new SceneObject("Loader");
        first.AddComponent<JarLoader>();
        var second = new SceneObject("Loader 2");
        second.AddComponent<JarLoader>();
        _f.World.Add(first);
        _f.World.Add(second);
        // The duplicate is gone only after a step, and the loader added first is the one that
        // stays.
        _f.Step();

        Assert.False(first.WasDestroyed);
        Assert.True(second.WasDestroyed);
        Assert.Equal("com.tovmar.A,", JarLoader.GetPackageList("com.tovmar."));
        Assert.Equal(218, JarLoader.GetDensity());
        JarLoader.DisplayToastMessage("hi");
        JarLoader.CancelToastMessage();
        Assert.Equal(["hi/5", "cancel"], bridge.Toasts);
        // With a loader already in the scene, the static calls must not have made their own.
        Assert.Null(_f.World.Find("JarLoaderObj"));
    }
}
