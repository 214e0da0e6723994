using Calmora.Platform;

namespace Calmora.Services;

/// <summary>
/// Achievement hooks. The game calls them at the moments an achievement could be earned; they
/// award nothing. Each call is counted and its last value kept, so that tests and tools can see
/// that the board reached them.
/// </summary>
public sealed class AchievementsController
{
    /// <summary>The scene's hooks; each scene counts its own calls.</summary>
    public static AchievementsController Of(Scene scene) => scene.State.Get<AchievementsController>();

    public int LevelsSolvedCalls { get; private set; }

    public int LastLevelsSolved { get; private set; }

    public int DistanceSwipedCalls { get; private set; }

    public float LastDistanceSwiped { get; private set; }

    public int EndsConnectedCalls { get; private set; }

    public int LastEndsConnected { get; private set; }

    public void CheckLevelsSolvedAchievement(int level)
    {
        LevelsSolvedCalls++;
        LastLevelsSolved = level;
    }

    /// <summary>Called by the board after every drag with the lifetime distance swiped, in metres.</summary>
    public void CheckDistanceSwipedAchievement(float distance)
    {
        DistanceSwipedCalls++;
        LastDistanceSwiped = distance;
    }

    public void CheckEndsConnectedAchievement(int endsConnected)
    {
        EndsConnectedCalls++;
        LastEndsConnected = endsConnected;
    }
}
