using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// The two settings for players the defaults leave out, as the running game holds them: the
/// colour symbols and reduced motion, both off unless stored as 1 (<see cref="GlobalData.SYMBOLS"/>,
/// <see cref="GlobalData.REDUCED_MOTION"/>). Read afresh each time, so a toggle takes effect at once.
/// </summary>
public static class AccessSettings
{
    /// <summary>Whether blocks and endpoints show their colour's symbol.</summary>
    public static bool Symbols(Scene scene) => RunTimeData.Of(scene).GetSetting(GlobalData.SYMBOLS) != 0;

    /// <summary>Whether the decorative motion is shortened.</summary>
    public static bool ReducedMotion(Scene scene) => RunTimeData.Of(scene).GetSetting(GlobalData.REDUCED_MOTION) != 0;
}
