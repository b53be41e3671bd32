namespace CarGame;

/// <summary>The piece of road a cell gets.</summary>
public enum MeshType
{
    start = 0,
    forwardRoad = 1,
    archForward = 2,
    rightRoad = 3,
    turnRight = 4,
    turnForward = 5,
    endRight = 6,
    endForward = 7,
    slopeForward = 8,
    slopRight = 9,
    None = 10,
}
