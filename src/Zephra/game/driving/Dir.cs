namespace CarGame;

/// <summary>Which way a straight run of the road goes.</summary>
public enum Dir
{
    forward = 0,
    right = 1,
}
