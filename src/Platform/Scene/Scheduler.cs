/*
 * Keeps a list of delayed calls and fires those that are due once per frame, after onFrame and
 * before the sequences. Add turns a method name into a compiled delegate, cached per type and
 * name, so later calls need no reflection. Cancelling clears an entry's Live flag; the entry
 * leaves the list in Update's final sweep, which keeps indices valid while running calls add or
 * cancel others.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SirenCity.Platform;

/// <summary>Calls methods of components by name after a delay, once or repeating, in game time.</summary>
internal sealed class Scheduler
{
    sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action<Component> Call;
        /// <summary>
        /// Game time in seconds, compared with Time.time.
        /// </summary>
        public double Due;
        /// <summary>
        /// Negative means a single call, 0 means each frame, and a positive value is the seconds
        /// between calls.
        /// </summary>
        public float Period;
        public bool Live = true;
    }

    /// <summary>
    /// Failed lookups are cached too, as null.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Methods = new();

    readonly World _world;
    readonly List<Entry> _entries = new();

    public Scheduler(World world) => _world = world;

    public int Count => _entries.Count;

    /// <summary>
    /// Scheduling the same name twice makes two independent entries. A negative delay counts as 0.
    /// </summary>
    public void Add(Component owner, string name, float delay, float period)
    {
        var call = Resolve(owner.GetType(), name);
        if (call == null)
        {
            Log.Error($"{owner.GetType().Name} has no method '{name}' to schedule", owner);
            return;
        }
        // A period of 0 means "every frame": one call per frame, never a spin in place.
        _entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = Time.time + Math.Max(0f, delay), Period = period });
    }

    public void Cancel(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && e.Name == name) e.Live = false;
        }
    }

    public void CancelAll(Component owner)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Owner == owner) _entries[i].Live = false;
    }

    /// <summary>
    /// A single call is no longer live while it runs, so asking from inside it gives false unless
    /// it was scheduled again.
    /// </summary>
    public bool IsScheduled(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    /// <summary>Runs the calls that are due; each repeating entry fires at most once per frame.</summary>
    public void Update()
    {
        double now = Time.time;
        // Entries added by the calls below lie past this count and wait for the next frame, so a
        // call that reschedules itself with no delay can't loop here.
        int count = _entries.Count;
        bool removed = false;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (!e.Live || e.Owner.WasDestroyed) { e.Live = false; removed = true; continue; }
            if (now + 1e-9 < e.Due) continue;
            // Settled before the call, so a cancel made inside it sticks. Due advances from its
            // old value, not from now: due 1.0 with period 0.5, fired at 1.03, is next due at 1.5.
            if (e.Period < 0f) e.Live = false;
            else e.Due += Math.Max(e.Period, 1e-4f);
            try
            {
                e.Call(e.Owner);
            }
            catch (Exception ex)
            {
                // The loop goes on after a failure, and a repeating entry stays scheduled.
                _world.ReportException(ex, e.Owner, e.Name);
            }
            if (!e.Live) removed = true;
        }
        if (removed || _entries.Count != count)
            _entries.RemoveAll(static e => !e.Live);
    }

    static Action<Component>? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Climbs one type at a time because reflection on a derived type doesn't return a base
        // type's private methods. The most derived parameterless match wins.
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m == null) continue;
            var self = Expression.Parameter(typeof(Component), "self");
            return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(self, key.Item1), m), self).Compile();
        }
        return null;
    });
}
