using System.Text.RegularExpressions;

namespace SirenCity.Game.Tests;

/// <summary>
/// The game's folders state their arrows: no project opens the game's namespaces for every file, a file's usings
/// are what it depends on, the logic folders never name a scene type, and the arrows between the folders form no
/// cycle. The root namespace (the game manager, the hub every subsystem reads and writes) is seen from every folder
/// without a using and so is no arrow.
/// </summary>
public sealed partial class FolderArrowsTests
{
    const string Game = "SirenCity.Game";
    const string Scene = "SirenCity.Game.Scene";

    /// <summary>The folders of behaviour; the content that sets their fields lives under scene/.</summary>
    static readonly string[] LogicNamespaces =
    {
        Game, Game + ".Traffic", Game + ".VehicleAi", Game + ".Ads", Game + ".Promo", Game + ".Render", Game + ".Pilot",
        Game + ".Roads",
    };

    /// <summary>Files of a logic folder that may name a scene namespace, and why. Keep it short.</summary>
    static readonly (string File, string Namespace, string Why)[] AllowedSceneNames = Array.Empty<(string, string, string)>();

    /// <summary>Arrows that close a cycle and stay for now, each with its reason. Keep it empty.</summary>
    static readonly (string From, string To, string Why)[] AllowedBackEdges = Array.Empty<(string, string, string)>();

    [Fact]
    public void No_project_opens_the_games_namespaces_for_every_file()
    {
        var root = RepoRoot();
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            if (Ignored(root, file)) continue;
            string name = Path.GetFileName(file);
            bool project = name == "Directory.Build.props" || name.EndsWith(".csproj", StringComparison.Ordinal);
            if (project && File.ReadAllText(file).Contains("<Using Include=\"" + Game, StringComparison.Ordinal))
                offenders.Add(Path.GetRelativePath(root, file));
            if (name.EndsWith(".cs", StringComparison.Ordinal) && GlobalGameUsing().IsMatch(File.ReadAllText(file)))
                offenders.Add(Path.GetRelativePath(root, file));
        }
        Assert.True(offenders.Count == 0, "global usings of the game's namespaces in: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Logic_folders_never_name_a_scene_type()
    {
        var found = new List<string>();
        foreach (var (file, from, to) in Arrows())
        {
            if (!LogicNamespaces.Contains(from) || !(to == Scene || to.StartsWith(Scene + ".", StringComparison.Ordinal))) continue;
            if (AllowedSceneNames.Any(a => a.File == file && a.Namespace == to)) continue;
            found.Add(file + " -> " + to);
        }
        Assert.True(found.Count == 0, "logic folders naming scene namespaces:\n" + string.Join("\n", found.Distinct()));
    }

    [Fact]
    public void The_folders_arrows_form_no_new_cycle()
    {
        var graph = new Dictionary<string, HashSet<string>>();
        var via = new Dictionary<(string, string), string>();
        foreach (var (file, from, to) in Arrows())
        {
            if (from == to || AllowedBackEdges.Any(e => e.From == from && e.To == to)) continue;
            if (!graph.TryGetValue(from, out var targets)) graph[from] = targets = new HashSet<string>();
            targets.Add(to);
            via.TryAdd((from, to), file);
        }
        var cycle = FindCycle(graph);
        Assert.True(cycle == null, cycle == null ? "" : "a cycle between the folders:\n" + string.Join("\n",
            cycle.Zip(cycle.Skip(1)).Select(p => p.First + " -> " + p.Second + " (" + via[(p.First, p.Second)] + ")")));
    }

    [Fact]
    public void The_listed_back_edges_still_exist()
    {
        // An arrow that has gone leaves the list, so the list stays the truth.
        var arrows = Arrows().Select(a => (a.From, a.To)).ToHashSet();
        foreach (var e in AllowedBackEdges) Assert.Contains((e.From, e.To), arrows);
    }

    [Fact]
    public void A_cycle_is_found_and_named()
    {
        var graph = new Dictionary<string, HashSet<string>>
        {
            ["a"] = new() { "b" },
            ["b"] = new() { "c" },
            ["c"] = new() { "a", "d" },
        };
        Assert.Equal(new[] { "a", "b", "c", "a" }, FindCycle(graph));
        graph["c"].Remove("a");
        Assert.Null(FindCycle(graph));
    }

    /// <summary>
    /// Namespaces follow folders (vehicle_ai is VehicleAi), and test folders mirror source folders. Where a folder's
    /// word is also the name of a type the code uses, the namespace says it another way so as not to hide the type.
    /// </summary>
    [Theory]
    [InlineData("src/Game", "SirenCity.Game", "game=")]
    [InlineData("tests/Game.Tests", "SirenCity.Game.Tests", "game=GameFlow")]
    [InlineData("tests/Platform.Tests", "SirenCity.Platform.Tests", "App=Application,Math=Maths")]
    public void Namespaces_follow_folders(string folder, string rootNamespace, string renames)
    {
        var words = renames.Split(',').Select(r => r.Split('=')).ToDictionary(r => r[0], r => r[1]);
        string root = RepoRoot();
        string dir = Path.Combine(root, folder);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            if (Ignored(root, file)) continue;
            var declared = FileNamespace().Match(File.ReadAllText(file));
            if (!declared.Success) continue;
            var parts = Path.GetRelativePath(dir, Path.GetDirectoryName(file)!).Replace('\\', '/').Split('/')
                .Where(p => p != ".")
                .Select(p => words.TryGetValue(p, out var w) ? w : string.Concat(p.Split('_').Select(x => char.ToUpperInvariant(x[0]) + x[1..])))
                .Where(p => p.Length > 0);
            string expected = string.Join(".", parts.Prepend(rootNamespace));
            if (declared.Groups[1].Value != expected) wrong.Add(Path.GetRelativePath(root, file) + ": " + declared.Groups[1].Value + ", not " + expected);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Every arrow of src/Game: a file, its namespace, and a game namespace it names.</summary>
    static List<(string File, string From, string To)> Arrows()
    {
        string root = RepoRoot();
        string src = Path.Combine(root, "src", "Game");
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Where(f => !Ignored(root, f)).ToList();
        var texts = files.ToDictionary(f => f, File.ReadAllText);
        var namespaces = texts.Values.Select(t => FileNamespace().Match(t)).Where(m => m.Success)
            .Select(m => m.Groups[1].Value).ToHashSet();
        var arrows = new List<(string, string, string)>();
        foreach (var (file, text) in texts)
        {
            var declared = FileNamespace().Match(text);
            if (!declared.Success) continue;
            string from = declared.Groups[1].Value;
            string rel = Path.GetRelativePath(src, file).Replace('\\', '/');
            foreach (Match u in Using().Matches(text))
            {
                if (NamespaceOf(u.Groups[1].Value, namespaces) is { } to) arrows.Add((rel, from, to));
            }
            // A name written out in full, or from the root namespace as Scene.Sounds.WarningSounds, is an arrow too.
            foreach (Match q in Qualified().Matches(CodeOnly(text)))
            {
                string name = q.Groups[1].Value;
                string full = name.StartsWith(Game + ".", StringComparison.Ordinal) ? name : Game + "." + name;
                if (NamespaceOf(full, namespaces) is { } to) arrows.Add((rel, from, to));
            }
        }
        return arrows;
    }

    /// <summary>The longest known namespace <paramref name="name"/> starts with (a using static names a type).</summary>
    static string? NamespaceOf(string name, HashSet<string> namespaces)
    {
        for (string n = name; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
        {
            if (namespaces.Contains(n) && n != Game) return n;
            if (n == Game) return null;
        }
        return null;
    }

    /// <summary>A path of a cycle (first node repeated at the end), or null when the graph has none.</summary>
    static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        List<string>? Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            foreach (var next in graph.TryGetValue(node, out var t) ? t.Order(StringComparer.Ordinal) : Enumerable.Empty<string>())
            {
                int s = state.GetValueOrDefault(next);
                if (s == 1) return path.Skip(path.IndexOf(next)).Append(next).ToList();
                if (s == 0 && Visit(next) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
        foreach (var node in graph.Keys.Order(StringComparer.Ordinal))
        {
            if (state.GetValueOrDefault(node) == 0 && Visit(node) is { } cycle) return cycle;
        }
        return null;
    }

    static string CodeOnly(string text) => Comment().Replace(StringLiteral().Replace(text, "\"\""), "");

    static bool Ignored(string root, string file)
    {
        string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
        return rel.StartsWith(".git/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)
            || rel.Contains("/obj/", StringComparison.Ordinal);
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SirenCity.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository (SirenCity.sln) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*global\s+using\s+(static\s+)?(\w+\s*=\s*)?SirenCity\.Game\b", RegexOptions.Multiline)]
    private static partial Regex GlobalGameUsing();

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(SirenCity\.Game[\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?((?:SirenCity\.Game\.)?Scene(?:\.[A-Z]\w*)+)")]
    private static partial Regex Qualified();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    [GeneratedRegex(@"@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex StringLiteral();
}
