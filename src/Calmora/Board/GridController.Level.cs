using System.Collections;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

// A level's life as the board offers it: the build and staged entrance, the pause, and the way
// out. The work is its part BoardLevel's.
// A member without a comment forwards to BoardLevel, which documents it.
public sealed partial class GridController
{
    public const int INITIAL_BLOCKS = 16;
    public const int INITIAL_ENDPOINTS = 8;
    public const int INITIAL_CLICK_PLAYERS = 10;

    /// <summary>Cloned to make blocks.</summary>
    public SceneObject? blockTemplate;

    /// <summary>Cloned to make endpoints.</summary>
    public SceneObject? endpointTemplate;

    /// <summary>Cloned to make click-sound players.</summary>
    public SceneObject? blockClickEffectTemplate;

    /// <summary>Cloned once to make the tutorial overlay (a component that is an <see cref="ITutorialOverlay"/>); without it levels play without tutorial.</summary>
    public SceneObject? tutorialTemplate;

    /// <summary>Prepares the three pools and fills them with 16 blocks, 8 endpoints and 10 click-sound players.</summary>
    public void Init() => parts.Pieces.Init(INITIAL_BLOCKS, INITIAL_ENDPOINTS, INITIAL_CLICK_PLAYERS);

    /// <summary>Builds a level on the empty board; it appears over 1.5 s and takes input after 0.6 s (or, if paused then, once it is back).</summary>
    /// <exception cref="ArgumentException">The level has no cells, fewer blocks than cells, or an endpoint off the board; the board is left as it was.</exception>
    public void MakeLevel(LevelData levelData) => level.MakeLevel(levelData);

    public IEnumerator GridDelay() => level.Entrance();
    internal void RaiseGridLevelMake() => GridLevelMake?.Invoke();

    /// <summary>Removes a completed level: endpoints fly out, blocks shrink away; <see cref="MakeNextLevel"/> follows.</summary>
    public void HideLevel() => level.HideLevel();

    /// <summary>Removes an unfinished level (home or skip): the board slides up and empties; no notification follows.</summary>
    public void HideLevelGameplay() => level.HideLevelGameplay();

    public void HideLevelIncomplete() => level.HideLevelIncomplete();

    /// <summary>A block hands itself back; when the last one is in, the board is empty.</summary>
    public void AddBlocksToPool(Block block)
    {
        if (level.AddBlocksToPool(block)) MakeNextLevel?.Invoke();
    }

    public void AddEndpointsToPool(Endpoint endpoint) => level.AddEndpointsToPool(endpoint);

    /// <summary>
    /// Moves the board up and shrinks it to fit while the in-level options are open, and back;
    /// input returns once the board is back at rest, and not before the level's entrance has
    /// let it in. Ignored while the board is leaving: the exit runs to its end.
    /// </summary>
    public void PauseLevel(bool isPause) => level.PauseLevel(isPause);

    public void UnpauseComplete() => level.UnpauseComplete();
}
