namespace SirenCity.Platform;

/// <summary>Scenes by name: each is a build function that fills the world.</summary>
public static class SceneManager
{
    static Dictionary<string, Action<World>> Builders => World.Here.SceneRegistry.Builders;

    public static string ActiveSceneName => World.Here.SceneRegistry.ActiveSceneName;

    public static void Register(string name, Action<World> build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>The names of the registered scenes, in order.</summary>
    public static IReadOnlyList<string> RegisteredNames
    {
        get
        {
            var names = Builders.Keys.ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Loads a scene after the current frame: every object not marked to survive is destroyed, then the scene is built.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not known");
            return;
        }
        World.Here.SceneRegistry.Pending = name;
    }

    /// <summary>Builds a scene now (start-up and tests).</summary>
    public static void LoadSceneNow(World world, string name)
    {
        var scenes = world.SceneRegistry;
        if (!scenes.Builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not known");
            return;
        }
        scenes.Pending = null;
        world.ClearForLoad();
        scenes.ActiveSceneName = name;
        // The scene is built into its world: what it sets (layers, fog, the navigation mesh) is that world's.
        using (world.Enter()) build(world);
    }

    internal static void RunPendingLoad(World world)
    {
        if (world.SceneRegistry.Pending is not { } name) return;
        LoadSceneNow(world, name);
    }
}

/// <summary>One world's scenes by name, the scene loaded and the one asked for.</summary>
internal sealed class SceneRegistry
{
    internal readonly Dictionary<string, Action<World>> Builders = new();
    internal string? Pending;
    internal string ActiveSceneName = "";
}
