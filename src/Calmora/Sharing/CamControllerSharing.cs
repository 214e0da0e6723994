using Calmora.Platform;
using Calmora.Theme;

namespace Calmora.Sharing;

/// <summary>The camera controller's share operation, which lives in sharing with the rest of it.</summary>
public static class CamControllerSharing
{
    /// <summary>
    /// Shares the solved board (the listener of the level-complete panel's share button): starts
    /// "SharePuzzle" on the <see cref="CameraShare"/> of the camera's object.
    /// </summary>
    public static void ShareGameEnd(this CamController camController)
    {
        ArgumentNullException.ThrowIfNull(camController);
        if (camController.SceneObject.GetComponent<CameraShare>() is { } share)
        {
            share.ShareGameEnd();
        }
        else
        {
            Log.Warning("the camera has no sharing; the solved board is not shared");
        }
    }
}
