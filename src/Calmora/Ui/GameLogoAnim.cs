using System.Collections;
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The home screen's logo, made of squares: the first time the home screen is shown, the
/// squares dip to three quarters and come back while the mask of each switches on. The squares
/// dip between 0.05 s and 0.15 s, the masks appear at 0.2 s and the squares are whole again at
/// 0.3 s. The home screen calls <see cref="AnimateLogo"/> once per run.
/// </summary>
public sealed class GameLogoAnim : Component
{
    /// <summary>Name of the routine that brings the squares back.</summary>
    public const string ON_SCALED_DOWN = "OnScaledDown";

    /// <summary>Scale the squares dip to.</summary>
    public const float DIP_SCALE = 0.75f;

    /// <summary>Wait before the squares dip.</summary>
    public const float DIP_DELAY = 0.05f;

    /// <summary>From the start of the dip to the masks showing and the squares growing back.</summary>
    public const float RETURN_DELAY = 0.2f;

    private static readonly WaitSeconds returnWait = new(RETURN_DELAY);

    /// <summary>The squares that make up the logo.</summary>
    public List<SceneObject> logoSquares = [];

    /// <summary>Entry i is the mask of square i, shown as the square comes back; one for every square at least.</summary>
    public List<SceneObject> logoMask = [];

    /// <summary>Plays the dip: every square shrinks, then each square's mask shows and the square grows back.</summary>
    public void AnimateLogo()
    {
        if (logoMask.Count < logoSquares.Count)
        {
            throw new InvalidOperationException($"the logo has {logoSquares.Count} squares but {logoMask.Count} masks; each square needs its own");
        }
        if (AccessSettings.ReducedMotion(Scene))
        {
            // Reduced motion: no dip; the masks show when they would have.
            StartRoutine(ON_SCALED_DOWN, OnScaledDown());
            return;
        }
        for (var i = 0; i < logoSquares.Count; i++)
        {
            logoSquares[i].SilkoScale(new Vector3(DIP_SCALE), GlobalData.ULTRA_SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, DIP_DELAY);
        }
        StartRoutine(ON_SCALED_DOWN, OnScaledDown());
    }

    /// <summary>After 0.2 s: each square's mask shows and the square grows back to full size over 0.1 s.</summary>
    public IEnumerator OnScaledDown()
    {
        yield return returnWait;
        for (var i = 0; i < logoSquares.Count; i++)
        {
            logoMask[i].SetActive(true);
            logoSquares[i].SilkoScale(Vector3.One, GlobalData.ULTRA_SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
        }
    }
}
