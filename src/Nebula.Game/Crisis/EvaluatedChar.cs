namespace Nebula.Game.Crisis;

/// <summary>A hero as the automatic team choice weighs it.</summary>
public sealed record EvaluatedChar(int creationIndex, int SOIndex, int points);
