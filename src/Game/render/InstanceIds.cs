using System.Runtime.CompilerServices;

namespace SirenCity.Game.Render;

/// <summary>A whole number per live object, handed out on first ask, for names that must tell objects apart.</summary>
public static class InstanceIds
{
    static readonly ConditionalWeakTable<object, object> Ids = new();
    static int _next;

    public static int Of(object o) => (int)Ids.GetValue(o, static _ => Interlocked.Increment(ref _next));
}
