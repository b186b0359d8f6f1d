/*
 * Keeps layer names and a 32 by 32 collision matrix, one bit per pair, separately for each world.
 * The static methods hold no state: they go through World.Here to the LayerTable of the thread's
 * current world, or of its fallback world when none is current. A change therefore reaches only
 * that world, and SetCollision and Reset both raise MatrixVersion to show that it happened.
 */
namespace SirenCity.Platform;

/// <summary>The 32 named layers, their masks and the collision matrix.</summary>
public static class Layers
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5,
        Road = 8, Player = 9, AI = 10, Obstacle = 11, Prop = 12, Walker = 13, Overhang = 14;

    static string[] Names => World.Here.LayerTable.Names;
    static uint[] Matrix => World.Here.LayerTable.Matrix;

    /// <summary>Bumped whenever the current world's collision matrix changes, so physics can refresh its filters.</summary>
    public static int MatrixVersion => World.Here.LayerTable.MatrixVersion;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public static int DefaultRaycastMask => ~(1 << IgnoreRaycast);

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// The cast turns a negative layer into a huge number, so one comparison rejects both ends of
    /// the range.
    /// </summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    public static void SetName(int layer, string name) => Names[layer] = name;

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // An unknown name came back as -1 and adds nothing; "Road" and "Player" give 256 | 512
            // = 768.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int MaskOf(int layer) => 1 << layer;

    public static void SetCollision(int a, int b, bool collide)
    {
        // Both rows are written to keep the matrix symmetric, because Collides reads only row a.
        if (collide) { Matrix[a] |= 1u << b; Matrix[b] |= 1u << a; }
        else { Matrix[a] &= ~(1u << b); Matrix[b] &= ~(1u << a); }
        World.Here.LayerTable.MatrixVersion++;
    }

    public static bool Collides(int a, int b) => (Matrix[a] & (1u << b)) != 0;
}

/// <summary>One world's layer names and collision matrix.</summary>
internal sealed class LayerTable
{
    internal readonly string[] Names = new string[32];
    internal readonly uint[] Matrix = new uint[32];
    internal int MatrixVersion;

    internal LayerTable() => Reset();

    internal void Reset()
    {
        Array.Fill(Names, "");
        Names[Layers.Default] = "Default";
        Names[Layers.TransparentFX] = "TransparentFX";
        Names[Layers.IgnoreRaycast] = "Ignore Raycast";
        Names[Layers.Water] = "Water";
        Names[Layers.UI] = "UI";
        Names[Layers.Road] = "Road";
        Names[Layers.Player] = "Player";
        Names[Layers.AI] = "AI";
        Names[Layers.Obstacle] = "Obstacle";
        Names[Layers.Prop] = "Prop";
        Names[Layers.Walker] = "Walker";
        Names[Layers.Overhang] = "Overhang";
        Array.Fill(Matrix, uint.MaxValue);
        // Awnings and the like stop the camera's sweep but nothing drives or walks into them.
        Matrix[Layers.Overhang] = 0;
        // Clearing the row alone would leave Collides(Player, Overhang) true, so bit 14 is cleared
        // in every row too.
        for (int i = 0; i < 32; i++) Matrix[i] &= ~(1u << Layers.Overhang);
        // Counts on instead of restarting, so a reader holding an earlier number sees a
        // difference.
        MatrixVersion++;
    }

    internal bool Collides(int a, int b) => (Matrix[a] & (1u << b)) != 0;
}
