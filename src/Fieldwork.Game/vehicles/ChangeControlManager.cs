/// <summary>The four control-mode buttons: choosing one switches the vehicle controls to that mode.</summary>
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

    /// <summary>Bound to the mode buttons with the mode index (0 wheel, 1 joystick, 2 tilt, 3 swipe).</summary>
    public void changeCotrolsBySeperateBtns(int isTeouch) =>
        ControlModes.Select(isTeouch, PlainIcons, SelectedIcons, EnableDisableGasBtn);

    public void ResetAllControls() => ControlModes.ResetIcons(PlainIcons, SelectedIcons, EnableDisableGasBtn);

    public void EnableDisableGasBtn(bool isEnable) => ControlModes.EnableGasButton(gasBtn, gasBtnChildImg, isEnable);
}
