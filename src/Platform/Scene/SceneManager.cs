namespace SirenCity.Platform;

/// <summary>Scenes by name: each is a build function that fills the world.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<World>> Builders = new();
    static string? _pending;

    public static string ActiveSceneName { get; private set; } = "";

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
        _pending = name;
    }

    /// <summary>Builds a scene now (start-up and tests).</summary>
    public static void LoadSceneNow(World world, string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not known");
            return;
        }
        _pending = null;
        world.ClearForLoad();
        ActiveSceneName = name;
        build(world);
    }

    internal static void RunPendingLoad(World world)
    {
        if (_pending == null) return;
        var name = _pending;
        LoadSceneNow(world, name);
    }

    internal static void Reset()
    {
        _pending = null;
        ActiveSceneName = "";
    }
}
