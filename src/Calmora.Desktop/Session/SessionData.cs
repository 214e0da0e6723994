using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using Calmora.Tutorial;

namespace Calmora.Desktop.Session;

/// <summary>Everything a run reads before its scene is built, whichever kind of run it is.</summary>
internal sealed class SessionData
{
    public required ColorData Colors { get; init; }

    public LanguageData? Languages { get; init; }

    public AudioClip? ClickClip { get; init; }

    /// <summary>The tutorial's steps; none when the assets hold none (levels then play without tutorial).</summary>
    public TutorialSteps? TutorialSteps { get; init; }

    /// <summary>Input to replay, in time order; empty without --replay.</summary>
    public IReadOnlyList<InputEvent> Replay { get; init; } = [];

    /// <summary>The replay's key changes (its key and button lines), in time order.</summary>
    public IReadOnlyList<KeyEvent> ReplayKeys { get; init; } = [];

    /// <summary>The time of the replay's last event of either kind; 0 without one.</summary>
    public float ReplayEnd => Math.Max(Replay.Count > 0 ? Replay[^1].t : 0f, ReplayKeys.Count > 0 ? ReplayKeys[^1].t : 0f);

    public bool HasReplay => Replay.Count > 0 || ReplayKeys.Count > 0;

    /// <summary>The palette of a level number: level mod palette count, for negative numbers too.</summary>
    public Palette PaletteOf(int level)
    {
        var count = Colors.palettes.Count;
        return Colors.palettes[((level % count) + count) % count];
    }

    /// <summary>The palette table, which must be one the game can start with.</summary>
    /// <exception cref="SessionException">the table holds no palette, or a palette lacks its colours.</exception>
    public static ColorData LoadPalettes(DataAssets assets)
    {
        var colors = assets.Load<ColorData>("ColorData", SharedJsonContext.Default);
        if (PaletteRules.CheckUsable(colors) is { } problem) throw new SessionException($"{assets.PathOf("ColorData")}: {problem}");
        return colors;
    }
}
