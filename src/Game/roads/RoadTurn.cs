namespace SirenCity.Game.Roads;

/// <summary>What a lane curve of the road graph is: a lane of a road stretch, or a movement through a junction.</summary>
public enum RoadTurn
{
    Road = 0,
    Straight = 1,
    Left = 2,
    Right = 3,
}
