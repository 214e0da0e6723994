namespace Calmora.Platform;

/// <summary>The two rumble motors of a gamepad: a low-frequency (heavy) one and a high-frequency (light) one.</summary>
public interface IRumbleMotors
{
    /// <summary>Whether a device with at least one motor is there now.</summary>
    bool IsConnected { get; }

    /// <summary>Sets both motors' strengths, 0 to 1; they keep running until set again.</summary>
    void SetMotors(float low, float high);
}
