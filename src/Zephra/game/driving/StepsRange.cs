namespace CarGame;

/// <summary>Bounds of a straight run's length: <see cref="start"/> and up to <see cref="length"/> more.</summary>
public record struct StepsRange(int start, int length);
