namespace Dumbwaiter.Server.Scores;

/// <summary>
/// One posted score: the score service's level, score and stars, and the game's own figures
/// (best income per second, floors and total cash earned) that the board ranks and the checks read.
/// A post with only the first three ranks by score as income and level as floors.
/// </summary>
public sealed record ScoreClaim(int Level, long Score, int Stars, double Income, int Floors, double? Earned);
