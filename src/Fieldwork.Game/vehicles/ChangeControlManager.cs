/// <summary>
/// The four control-mode buttons: choosing one switches the vehicle controls to that mode (<see cref="ControlModes.Table"/>),
/// stores it under "controlIcons", shows its selected icon, shows the gas button for tilt and sends the mode's event.
/// </summary>
public class ChangeControlManager : Behaviour
{
    public GameObject? steeringIcon;
    public GameObject? selectSteeringIcon;
    public GameObject? touchIcon;
    public GameObject? selectTouchIcon;
    public GameObject? tiltIcon;
    public GameObject? selectTiltIcon;
    public GameObject? swipeIcon;
    public GameObject? selectSwipeIcon;
    public Button? gasBtn;
    public Image? gasBtnChildImg;

    private GameObject?[] PlainIcons => new[] { steeringIcon, touchIcon, tiltIcon, swipeIcon };
    private GameObject?[] SelectedIcons => new[] { selectSteeringIcon, selectTouchIcon, selectTiltIcon, selectSwipeIcon };

    /// <summary>Bound to the mode buttons with the mode index (0 wheel, 1 joystick, 2 tilt, 3 swipe); any other index
    /// only clears the icons and the gas button.</summary>
    public void changeCotrolsBySeperateBtns(int isTeouch)
    {
        ResetAllControls();
        var modes = ControlModes.Table;
        if (isTeouch < 0 || isTeouch >= modes.Length) return;
        var mode = modes[isTeouch];
        VehicleSettings.mobileController = mode.packageMode;
        DataHandler.SetIntPrefs(DataHandler.controlsIcon, isTeouch);
        SelectedIcons[isTeouch]?.SetActive(true);
        PlainIcons[isTeouch]?.SetActive(false);
        if (mode.showsGasButton) EnableDisableGasBtn(true);
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics(mode.analyticsEvent);
    }

    public void ResetAllControls()
    {
        EnableDisableGasBtn(false);
        foreach (var icon in PlainIcons) icon?.SetActive(true);
        foreach (var icon in SelectedIcons) icon?.SetActive(false);
    }

    /// <summary>The gas button's child image (component and object), the button and its own image on or off.</summary>
    public void EnableDisableGasBtn(bool isEnable)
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
