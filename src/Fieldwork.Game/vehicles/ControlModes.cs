/// <summary>
/// The four in-vehicle control modes, indexed by the stored "controlIcons": the package mode each selects,
/// whether it needs the gas button, the analytics event its choice sends and the name its button shows.
/// </summary>
public static class ControlModes
{
    public readonly record struct Mode(MobileController packageMode, bool showsGasButton, string analyticsEvent, string label);

    public static readonly Mode[] Table =
    {
        new(MobileController.SteeringWheel, false, "changeSteeringControls", "Steering"),
        new(MobileController.Joystick, false, "changeJoystickControls", "Joystick"),
        new(MobileController.Gyro, true, "changeGyroControls", "Tilt"),
        new(MobileController.Swipe, false, "changeSwipeControls", "Swipe"),
    };

    /// <summary>The mode stored under "controlIcons", or null when the stored index is none of the table's.</summary>
    public static Mode? Stored
    {
        get
        {
            int index = DataHandler.GetIntPrefs(DataHandler.controlsIcon);
            return index >= 0 && index < Table.Length ? Table[index] : null;
        }
    }
}
