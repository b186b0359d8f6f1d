using System.Numerics;

namespace SirenCity.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: a fresh world, a ground slab, boxes, and a fixed-step clock.</summary>
internal static class PhysicsScene
{
    /// <summary>One frame is one physics step.</summary>
    public const double Frame = 0.02;

    public static World NewWorld() => World.Create();

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static SceneObject Ground(World world, float size = 400f, int layer = Layers.Road)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        g.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        g.AddComponent(new BoxShape { Size = new Vector3(size, 1f, size) });
        world.Add(g);
        return g;
    }

    public static SceneObject StaticBox(World world, string name, Vector3 center, Vector3 size, int layer = Layers.Default, bool zone = false, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.LocalPosition = center;
        o.AddComponent(new BoxShape { Size = size, IsZone = zone });
        world.Add(o);
        return o;
    }

    public static PhysicsBody DynamicBox(World world, string name, Vector3 center, Vector3 size, float mass = 1f, int layer = Layers.Default, bool gravity = true)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = center;
        o.AddComponent(new BoxShape { Size = size });
        var body = o.AddComponent(new PhysicsBody { Mass = mass, UseGravity = gravity });
        world.Add(o);
        return body;
    }

    public static void Run(World world, double seconds) => world.Run((int)Math.Round(seconds / Frame), Frame);

    /// <summary>Runs step by step until the condition holds; false when it never did within the time.</summary>
    public static bool RunUntil(World world, double maxSeconds, Func<bool> done)
    {
        int frames = (int)Math.Round(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
            if (done()) return true;
        }
        return false;
    }
}

/// <summary>Writes down the zone and contact hooks an object hears.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<string> Entered = new();
    public readonly List<string> Exited = new();
    public readonly List<Contact> Contacts = new();

    public override void onZoneEnter(CollisionShape other) => Entered.Add(other.Object.Tag);
    public override void onZoneExit(CollisionShape other) => Exited.Add(other.Object.Tag);
    public override void onContact(Contact contact) => Contacts.Add(contact);
}
