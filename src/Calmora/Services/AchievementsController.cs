namespace Calmora.Services;

/// <summary>
/// Achievement hooks. The game calls them at the moments an achievement could be earned; they
/// award nothing. Each call is counted and its last value kept, so that tests and tools can see
/// that the board reached them.
/// </summary>
public static class AchievementsController
{
    public static int LevelsSolvedCalls { get; private set; }

    public static int LastLevelsSolved { get; private set; }

    public static int DistanceSwipedCalls { get; private set; }

    public static float LastDistanceSwiped { get; private set; }

    public static int EndsConnectedCalls { get; private set; }

    public static int LastEndsConnected { get; private set; }

    public static void CheckLevelsSolvedAchievement(int level)
    {
        LevelsSolvedCalls++;
        LastLevelsSolved = level;
    }

    /// <summary>Called by the board after every drag with the lifetime distance swiped, in metres.</summary>
    public static void CheckDistanceSwipedAchievement(float distance)
    {
        DistanceSwipedCalls++;
        LastDistanceSwiped = distance;
    }

    public static void CheckEndsConnectedAchievement(int endsConnected)
    {
        EndsConnectedCalls++;
        LastEndsConnected = endsConnected;
    }

    /// <summary>Forgets every recorded call.</summary>
    public static void ResetForTests()
    {
        LevelsSolvedCalls = 0;
        LastLevelsSolved = 0;
        DistanceSwipedCalls = 0;
        LastDistanceSwiped = 0f;
        EndsConnectedCalls = 0;
        LastEndsConnected = 0;
    }
}
