/*
 * Works out which Component hooks a type overrides, as one bit per hook. HookTable.Of runs Detect
 * when a type is not yet cached and keeps the resulting mask for later components of that type.
 * Each new hook needs a virtual method, a flag and a Table entry.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SirenCity.Platform;

/// <summary>Which hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Create = 1 << 0, Begin = 1 << 1, Frame = 1 << 2, PhysicsStep = 1 << 3, LateFrame = 1 << 4,
    Activate = 1 << 5, Deactivate = 1 << 6, Contact = 1 << 7, ZoneEnter = 1 << 8, ZoneExit = 1 << 9,
    Visible = 1 << 10, Invisible = 1 << 11, AppFocus = 1 << 12, Overlay = 1 << 13, Destroy = 1 << 14,
}

internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    static readonly (string Name, HookMask Flag)[] Table =
    {
        ("onCreate", HookMask.Create), ("onBegin", HookMask.Begin), ("onFrame", HookMask.Frame),
        ("onPhysicsStep", HookMask.PhysicsStep), ("onLateFrame", HookMask.LateFrame),
        ("onActivate", HookMask.Activate), ("onDeactivate", HookMask.Deactivate), ("onContact", HookMask.Contact),
        ("onZoneEnter", HookMask.ZoneEnter), ("onZoneExit", HookMask.ZoneExit), ("onVisible", HookMask.Visible),
        ("onInvisible", HookMask.Invisible), ("onAppFocus", HookMask.AppFocus), ("onOverlay", HookMask.Overlay),
        ("onDestroy", HookMask.Destroy),
    };

    /// <summary>
    /// Concurrent first requests may run Detect twice, which is harmless because the result depends
    /// on the type alone.
    /// </summary>
    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Detect);

    static HookMask Detect(Type type)
    {
        var mask = HookMask.None;
        foreach (var (name, flag) in Table)
        {
            var baseMethod = typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
            var types = Array.ConvertAll(baseMethod.GetParameters(), p => p.ParameterType);
            // Matching the parameter types keeps a subclass overload, such as onFrame(int), from
            // being taken for the hook.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, types, null);
            // A hook nobody overrode still reports Component as its declaring type. Overriding
            // onBegin and onFrame gives 2 | 4 = 6.
            if (m != null && m.DeclaringType != typeof(Component)) mask |= flag;
        }
        return mask;
    }
}
