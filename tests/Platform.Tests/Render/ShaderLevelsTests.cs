/*
 * Checks that ShaderLevels.Pick takes the highest level within the shader's limit, so 220 gives
 * 200, and the lowest level when the limit is under them all, so 50 gives 100.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Render;

public sealed class ShaderLevelsTests : IDisposable
{
    readonly World _world = World.Create();

    public void Dispose() => _world.Close();

    [Theory]
    [InlineData(null, 250)]
    [InlineData(250, 250)]
    [InlineData(220, 200)]
    [InlineData(150, 150)]
    [InlineData(120, 100)]
    [InlineData(50, 100)]
    public void A_shader_picks_its_richest_variant_within_its_limit_and_its_poorest_below_all(int? limit, int picked)
    {
        if (limit is { } l) ShaderLevels.SetMaximumLod("water", l);
        // This limit must not touch "water": in the null case it has no limit of its own and still
        // gets 250.
        ShaderLevels.SetMaximumLod("other", 100);
        Assert.Equal(picked, ShaderLevels.Pick("water", new[] { 100, 150, 200, 250 }));
    }
}
