using Microsoft.Xna.Framework.Input;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// The rumble motors of the first gamepad, through MonoGame's gamepad vibration. With no gamepad,
/// or one without motors, it reports itself not connected and the haptics play nothing. A
/// gamepad that fails is reported once and counts as not connected from then on.
/// </summary>
internal sealed class GamepadHaptics : IRumbleMotors
{
    private const int GAMEPAD = 0;
    private bool failed;

    public bool IsConnected
    {
        get
        {
            if (failed) return false;
            try
            {
                var capabilities = GamePad.GetCapabilities(GAMEPAD);
                return capabilities.IsConnected && (capabilities.HasLeftVibrationMotor || capabilities.HasRightVibrationMotor);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e);
                return false;
            }
        }
    }

    /// <summary>The left motor is the heavy, low-frequency one, the right the light one.</summary>
    public void SetMotors(float low, float high)
    {
        if (failed) return;
        try
        {
            GamePad.SetVibration(GAMEPAD, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        failed = true;
        Log.Warning($"gamepad rumble stopped working, continuing without it ({e.GetType().Name}: {e.Message})");
    }
}
