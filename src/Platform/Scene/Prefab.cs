namespace SirenCity.Platform;

/// <summary>
/// A template: a name and a build function that makes a fresh detached object tree with its components and values.
/// A prefab is never in the scene; <see cref="World.Instantiate"/> attaches a fresh copy.
/// </summary>
public sealed class Prefab
{
    readonly Func<SceneObject> _build;
    SceneObject? _template;

    public Prefab(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }
    public string name => Name;

    /// <summary>A fresh detached copy.</summary>
    public SceneObject Build()
    {
        var root = _build();
        root.Name = Name;
        return root;
    }

    /// <summary>One detached copy, built once, for reading the template's values; never attached.</summary>
    public SceneObject Template => _template ??= Build();

    /// <summary>Templates are not in the scene: activating one changes nothing.</summary>
    public void SetActive(bool value) { }

    public override string ToString() => Name;
}
