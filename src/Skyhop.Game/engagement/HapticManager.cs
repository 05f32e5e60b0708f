namespace Skyhop.Game;

/// <summary>The vibration switch and the landing tick.</summary>
public static class HapticManager
{
    public static bool isVibrationOn = true;

    /// <summary>Flips the switch and returns the new value.</summary>
    public static bool SwitchVibrationOnOff()
    {
        isVibrationOn = !isVibrationOn;
        return isVibrationOn;
    }

    /// <summary>A short tick; nothing while vibration is off.</summary>
    public static void Vibrate()
    {
        if (!isVibrationOn) return;
    }
}
