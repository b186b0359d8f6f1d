#:property PublishAot=false
#:property TreatWarningsAsErrors=false
// Counts the run state that lives in statics: every static field that is not readonly or const (auto-property
// backing fields included, so a static property with a setter counts once), plus static readonly fields whose
// value is a mutable collection (List, Dictionary, HashSet, Queue, Stack, arrays). Thread-static fields are
// listed apart: each thread sees its own, so they are how the current world is found, not shared state.
// usage: dotnet run tools/count-statics.cs -- [-v] DLL...
using System.Reflection;
using System.Runtime.CompilerServices;

var verbose = args.Contains("-v");
var total = 0;
var threadStatic = 0;
foreach (var path in args.Where(a => a != "-v"))
{
    var asm = Assembly.LoadFrom(Path.GetFullPath(path));
    var fields = 0;
    var collections = 0;
    Type[] types;
    try { types = asm.GetTypes(); }
    catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
    foreach (var type in types.OrderBy(t => t.FullName))
    {
        foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsLiteral) continue;
            // compiler-made caches of lambdas and the like are not state the game keeps
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.Contains("BackingField")) continue;
            if (f.Name.StartsWith("<>") || f.Name.Contains("__StaticArrayInit")) continue;
            if (f.IsDefined(typeof(ThreadStaticAttribute)))
            {
                threadStatic++;
                if (verbose) Console.WriteLine($"  thread-static {type.FullName}.{f.Name}");
                continue;
            }
            string? kind = null;
            if (!f.IsInitOnly) kind = "field";
            else if (IsMutableCollection(f.FieldType)) kind = "collection";
            if (kind == null) continue;
            if (kind == "field") fields++; else collections++;
            if (verbose) Console.WriteLine($"  {kind} {type.FullName}.{Clean(f.Name)} : {f.FieldType.Name}");
        }
    }
    Console.WriteLine($"{Path.GetFileName(path)}: {fields} mutable static fields/properties, {collections} static mutable collections");
    total += fields + collections;
}
Console.WriteLine($"total: {total} (thread-static, not counted: {threadStatic})");

static string Clean(string name) => name.StartsWith('<') ? name[1..name.IndexOf('>')] + " (property)" : name;

static bool IsMutableCollection(Type t)
{
    if (t.IsArray) return true;
    if (!t.IsGenericType) return false;
    var d = t.GetGenericTypeDefinition();
    return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>)
        || d == typeof(Stack<>) || d == typeof(SortedDictionary<,>) || d == typeof(SortedList<,>)
        || d == typeof(LinkedList<>) || d.FullName!.StartsWith("System.Collections.Concurrent.");
}
