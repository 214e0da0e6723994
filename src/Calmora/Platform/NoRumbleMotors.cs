namespace Calmora.Platform;

/// <summary>No gamepad: never connected, so nothing is ever written.</summary>
public sealed class NoRumbleMotors : IRumbleMotors
{
    public static readonly NoRumbleMotors Instance = new();

    public bool IsConnected => false;

    public void SetMotors(float low, float high)
    {
    }
}
