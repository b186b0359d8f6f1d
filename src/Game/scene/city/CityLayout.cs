using System.Numerics;
using SirenCity.Game.Roads;

namespace SirenCity.Game.Scene.City;

/// <summary>What a city block holds.</summary>
public enum BlockKind { Downtown, Shops, Apartments, Houses, Park, Hospital, Stadium, Construction, Market, Harbour }

/// <summary>The light street props that come loose when the ambulance hits them.</summary>
public enum LoosePropKind { Bin, Cone, Barrier }

/// <summary>Where the city builder stood one loose prop: on the ground at <see cref="Position"/>, turned by <see cref="Yaw"/> degrees.</summary>
public readonly record struct LooseProp(LoosePropKind Kind, Vector3 Position, float Yaw = 0f);

/// <summary>One block between four roads: its kind and its ground rectangle inside the kerbs.</summary>
public sealed class CityBlock
{
    public int Column;
    public int Row;
    public BlockKind Kind;
    /// <summary>South-west and north-east corners of the block inside the kerbs (pavement included), y = kerb top.</summary>
    public Vector3 Min;
    public Vector3 Max;
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector2 Size => new(Max.X - Min.X, Max.Z - Min.Z);
}

/// <summary>
/// Where things are in the built city, for the rest of the scene (spawn marker, hospital, respawn points, mission
/// places). Metres, y up; north is +Z.
/// </summary>
public sealed class CityLayout
{
    public RoadGraph Roads = null!;
    public readonly List<CityBlock> Blocks = new();
    /// <summary>The hospital's block and the middle of its ambulance bay (on the pavement by the road).</summary>
    public CityBlock Hospital = null!;
    public Vector3 HospitalBay;
    /// <summary>Where the player's ambulance starts: a northbound kerb lane by the hospital.</summary>
    public Vector3 PlayerSpawn;
    /// <summary>Points on the quay road where a vehicle that fell into the water is put back (six).</summary>
    public readonly List<Vector3> RespawnPoints = new();
    /// <summary>The water surface's height and the line of the quay (water lies south of it).</summary>
    public float WaterLevel;
    public float QuayZ;
    /// <summary>Bus stops, park benches and other places the mission scenes may use, by name.</summary>
    public readonly Dictionary<string, Vector3> Landmarks = new();
    /// <summary>Bins, cones and barriers that are objects of their own (under the scene's prop manager), not part of a block's mesh.</summary>
    public readonly List<LooseProp> LooseProps = new();
    /// <summary>Where the street and park trees stand (the foot of the trunk), whose canopies hang over the kerb.</summary>
    public readonly List<Vector3> Trees = new();
    /// <summary>The ground the city holds, x and z: inside the barriers of its land edge, out to the sea's far side.</summary>
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;
    /// <summary>Outer bounds of the ground.</summary>
    public Vector3 Min;
    public Vector3 Max;

    public CityBlock BlockAt(int column, int row) => Blocks[row * Roads.Columns + column];
}
