namespace Calmora.Platform;

/// <summary>A game-services platform (leaderboards, a player account): whether the player is signed in, and their name.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's user name; empty while no one is signed in.</summary>
    string UserName { get; }
}
