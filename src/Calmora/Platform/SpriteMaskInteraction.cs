/*
 * Says how masks affect a sprite; None, the zero value, is the default.
 */
namespace Calmora.Platform;

public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
