using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>What the screens of a scene are built with; everything left out has a stand-in.</summary>
public sealed class UiSceneOptions
{
    /// <summary>The progress and settings the screens show and change; in memory when none.</summary>
    public IUiProgress? Progress { get; init; }

    public ICaptions? Captions { get; init; }

    public IUiIcons? Icons { get; init; }

    public IUiFeedback? Feedback { get; init; }

    public ILinkOpener? Links { get; init; }

    public ConsentAddresses? Addresses { get; init; }

    /// <summary>The layout; the shipped "UiLayout" from <see cref="AssetsRoot"/> when none.</summary>
    public UiLayout? Layout { get; init; }

    /// <summary>The assets folder; the one beside the program (or above the working folder) when none.</summary>
    public string? AssetsRoot { get; init; }
}
