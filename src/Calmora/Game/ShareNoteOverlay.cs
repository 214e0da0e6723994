using Calmora.Platform;
using Calmora.Sharing;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>The share note as an overlay: Esc sends it away.</summary>
public sealed class ShareNoteOverlay(ShareToast note) : IUiOverlay
{
    public SceneObject Root => note.SceneObject;

    public bool IsOpen => note.IsShown;

    public bool IsModal => false;

    public void Dismiss() => note.Dismiss();
}
