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

    /// <summary>
    /// The mode switch both mode panels share: clears the icons and the gas button, then for a known index sets
    /// the package mode, stores the index, shows its selected icon (hiding the plain one), shows the gas button
    /// where the mode needs it and sends the mode's event. Any other index stops after the clearing.
    /// </summary>
    /// <param name="plainIcons">the plain icons in table order</param>
    /// <param name="selectedIcons">the selected icons in table order</param>
    internal static void Select(int index, GameObject?[] plainIcons, GameObject?[] selectedIcons, Action<bool> enableGasButton)
    {
        ResetIcons(plainIcons, selectedIcons, enableGasButton);
        if (index < 0 || index >= Table.Length) return;
        var mode = Table[index];
        VehicleSettings.mobileController = mode.packageMode;
        DataHandler.SetIntPrefs(DataHandler.controlsIcon, index);
        selectedIcons[index]?.SetActive(true);
        plainIcons[index]?.SetActive(false);
        if (mode.showsGasButton) enableGasButton(true);
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics(mode.analyticsEvent);
    }

    internal static void ResetIcons(GameObject?[] plainIcons, GameObject?[] selectedIcons, Action<bool> enableGasButton)
    {
        enableGasButton(false);
        foreach (var icon in plainIcons) icon?.SetActive(true);
        foreach (var icon in selectedIcons) icon?.SetActive(false);
    }

    /// <summary>The gas button's child image (component and object), the button and its own image on or off.</summary>
    internal static void EnableGasButton(Button? gasBtn, Image? gasBtnChildImg, bool isEnable)
    {
        if (gasBtnChildImg != null)
        {
            gasBtnChildImg.enabled = isEnable;
            gasBtnChildImg.gameObject.SetActive(isEnable);
        }
        if (gasBtn != null)
        {
            gasBtn.enabled = isEnable;
            var own = gasBtn.gameObject.GetComponent<Image>();
            if (own != null) own.enabled = isEnable;
        }
    }
}
