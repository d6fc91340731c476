/// <summary>The campaign HUD's parts for hiring farm hands: the hire panel, the all-hired panel and the
/// "not enough coins" note of a pay-in zone.</summary>
public static class FarmHandsHud
{
    /// <summary>Seconds the "not enough coins" note stays up.</summary>
    public const float NotEnoughTime = 2.5f;

    public static void Build(CampaignHud hud, Transform root)
    {
        // the hire panel: the worker's name, price and salary, Hire and Close
        var hirePanel = Hud.Result("HirePanel", root, new Vector2(520, 360), "", Palette.Gold, stars: 0);
        var hire = hirePanel.panel;
        var hireBars = hirePanel.bars;
        var name = hirePanel.title;
        var ui = root.gameObject.AddComponent<EmployeeUIManager>();
        ui.panel = hire;
        ui.nameText = name;
        ui.priceText = Hud.Row(hireBars, "Price", 60, "$0");
        ui.salaryText = Hud.Row(hireBars, "Salary", 14, "$0");
        Ui.Label(Ui.Box("SalaryNote", hireBars, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(460, 30)), "a day, from the farm's takings",
            18, Palette.Caption);
        Hud.BottomButton(hireBars, "HireButton", "Hire", Palette.Green, 90, ui.OnHireButtonClicked);
        Hud.BottomButton(hireBars, "HireCloseButton", "Close", Palette.Red, -90, ui.ClosePanel);
        hud.employeeUI = ui;

        // every hand hired
        var donePanel = Hud.Result("AllHiredPanel", root, new Vector2(560, 340), "Farm hands hired!", Palette.Gold, stars: 0);
        var done = donePanel.panel;
        var doneBars = donePanel.bars;
        Hud.Line("AllHiredText", doneBars, 20, "Your farm is ready for work.", 26);
        hud.allHiredContinue = Hud.BottomButton(doneBars, "AllHiredContinueButton", "Continue", Palette.Green, 0, () => done.SetActive(false), width: 220);
        hud.allHiredPanel = done;

        // a pay-in zone that found the wallet empty
        var note = Hud.TopBox("NotEnoughCoins", root, 0.5f, new Vector2(0, -150), new Vector2(460, 64));
        Ui.Image(note, Palette.Coral, SpriteShape.Rounded, 0.5f);
        Ui.Label(Ui.Stretch("Text", note), "Not enough coins!", 30, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        note.gameObject.AddComponent<AutoDisableObject>().DisableTime = NotEnoughTime;
        note.gameObject.SetActive(false);
        hud.notEnoughPanel = note.gameObject;
    }
}
