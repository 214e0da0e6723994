using Calmora.Board;
using Calmora.Theme;

namespace Calmora.Desktop.Session;

/// <summary>The pieces every run's scene has: the camera with its background, the board and the completion tint.</summary>
internal readonly record struct BoardScene(CamController Cam, GridController Board, PuzzleCompleteEffect Effect);
