using System.Collections;

/// <summary>
/// Runs a built level's steps in order: shows the zone of the current step, types its objective and, when the
/// player arrives, calls the level script's steps for it and moves on. Zones call <see cref="Arrive"/>.
/// </summary>
public class LevelFlow : Behaviour
{
    public levelHandler? handler;
    public LevelTemplate? template;
    public List<GameObject?> zones = new();
    public List<List<GameObject>> loads = new();
    public CarController? tractor;
    public GameObject? animals;
    public GameObject? paddockFence;
    /// <summary>The lifter, silage trailer and field of a lifter level.</summary>
    public SilageLevel.Parts? silage;
    /// <summary>The farm's pay-in pad of a purchase level.</summary>
    public FarmUnlocker? payIn;
    public int stage = -1;
    private VehicleEntry? _entry;
    private bool _silageFull;

    private GameManager? GM => handler?.gameManger;

    public Stage? Current => template != null && stage >= 0 && stage < template.stages.Length ? template.stages[stage] : null;

    /// <summary>Hides the controls until the cutscene ends, loads the objectives and binds the HUD buttons.</summary>
    public void Prepare()
    {
        if (handler == null || template == null || GM == null) return;
        handler.DisableControlsforCutscene(false);
        handler.EnableDisbleVehicleControls(false);
        var typer = GM.objectivePanel?.GetComponent<TextTyper>();
        if (typer != null)
        {
            typer.strings = template.objectives;
            typer.voiceOvers = template.objectives.Select((_, i) => (AudioClip?)ClipLibrary.Get($"vo_{name}_{i}")).ToArray();
        }
        GM.levelrewardValue = template.reward;
        var hud = CampaignHud.current;
        if (hud != null)
        {
            hud.buyButton?.onClick.AddListener(Buy);
            hud.purchaseCloseButton?.onClick.AddListener(ClosedWithoutBuying);
            hud.challengeLaterButton?.onClick.AddListener(Later);
            hud.sheepLaterButton?.onClick.AddListener(Later);
            hud.allHiredContinue?.onClick.AddListener(AllHired);
        }
        var camera = handler.playerCamera?.GetComponent<ThirdPersonCamera>();
        var character = handler.Character;
        if (camera != null && character != null)
        {
            camera.target = character.transform;
            camera.transform.position = character.transform.position - character.transform.forward * 4f + new Vector3(0, 2.2f, 0);
            camera.transform.rotation = Quaternion.Euler(15f, character.transform.rotation.eulerAngles.Y, 0f);
            var walker = character.GetComponent<ThirdPersonController>();
            if (walker != null) walker.cameraTransform = camera.transform;
        }
        if (character != null)
        {
            foreach (var v in handler.vehicles)
                if (v != null && v.GetComponent<EnterableVehicle>() is { } enterable) VehicleMounts.SetClimber(enterable, character);
            if (character.GetComponent<DriveVehicle>() is { } drive) drive.gameManager = GM;
            _entry = character.GetComponent<VehicleEntry>();
            if (_entry != null) _entry.DriverChanged += OnDriverChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_entry != null) _entry.DriverChanged -= OnDriverChanged;
        // A part payment is kept only for this visit (the next one starts the price again): it goes back to the
        // wallet rather than being lost.
        if (payIn != null && payIn.currentPaid > 0 && payIn.currentPaid < payIn.totalPrice)
        {
            DataHandler.AddCoins(payIn.currentPaid);
            payIn.currentPaid = 0;
        }
    }

    /// <summary>After the cutscene (or instead of it): walking, and the first step.</summary>
    public void Intro()
    {
        if (handler == null || stage >= 0) return;
        handler.DisableControlsforCutscene(true);
        handler.EnableDisbleControls(true);
        Begin(0);
    }

    private void Begin(int index)
    {
        if (template == null || handler == null) return;
        for (int i = 0; i < zones.Count; i++) zones[i]?.SetActive(i == index);
        stage = index;
        if (index >= template.stages.Length) return;
        // a trailer filled before its step began (bales stacked ahead of the hitch) has already reported
        if (template.stages[index].kind == StageKind.Silage && _silageFull)
        {
            Begin(index + 1);
            return;
        }
        handler.Objective(template.stages[index].objective);
    }

    private void Advance() => Begin(stage + 1);

    /// <summary>Called by the zone of step <paramref name="index"/> when the player enters it.</summary>
    public void Arrive(int index)
    {
        if (index != stage || handler == null || GM == null || Current is not { } s) return;
        switch (s.kind)
        {
            case StageKind.GetIn:
                return; // the tractor's climb seats the farmer and reports it
            case StageKind.DriveTo:
            case StageKind.PayIn:
                Advance();
                return;
            case StageKind.Hire:
                return; // the last hire opens the all-hired panel
            case StageKind.Hitch:
                if (silage == null) HitchTrolley(); // the silage trailer hitches itself
                Advance();
                return;
            case StageKind.Collect:
            case StageKind.Silage:
                return; // the loads report one by one
            case StageKind.BuyAnimals:
            case StageKind.BuyLand:
                handler.StopCar(true);
                if (CampaignHud.current is { } hud)
                {
                    if (hud.purchaseTitle != null) hud.purchaseTitle.text = s.kind == StageKind.BuyAnimals ? "Buy animals" : "Buy the plot";
                    if (hud.purchasePrice != null) hud.purchasePrice.text = CampaignHudBuilder.PriceLabel(s.kind == StageKind.BuyAnimals ? GameManager.AnimalPrice : levelHandler.LandPrice);
                }
                if (GM.purchasePanel != null) GM.OpenPanelGlide(GM.purchasePanel);
                return;
            case StageKind.ChallengeOffer:
                handler.StopCar(true);
                handler.EnableLoading();
                return;
            case StageKind.SheepOffer:
                handler.StopCar(true);
                handler.EnableLoadingToPlaySheepherding();
                return;
            case StageKind.Win:
                handler.StopCar(true);
                handler.GameWin();
                return;
        }
    }

    /// <summary>
    /// The farmer has sat down in a vehicle of the level: the campaign drives it from here on. The farmer stays
    /// in the seat (the tractor's own E would climb off again, which no level asks for).
    /// </summary>
    private void OnDriverChanged(EnterableVehicle? v)
    {
        if (v == null || handler == null || Current?.kind != StageKind.GetIn) return;
        if (v.climb != null) v.climb.enabled = false;
        int index = v.car != null ? handler.vehicles.IndexOf(v.car) : -1;
        handler.EnableDisbleControls(false);
        if (index >= 0) handler.GetSelectedPlayer(index);
        // the level's step hides the walker; seated, the farmer rides along in the cab
        handler.Character?.SetActive(true);
        silage?.panel.SetActive(true);
        Advance();
    }

    private void Buy()
    {
        if (handler == null || GM == null || Current is not { } s) return;
        if (s.kind == StageKind.BuyAnimals)
        {
            handler.PurchaseAnimalPanel();
            animals?.SetActive(true);
        }
        else if (s.kind == StageKind.BuyLand)
        {
            handler.SelectLand();
            paddockFence?.SetActive(true);
            if (GM.purchasePanel != null) GM.ClosePanelGlide(GM.purchasePanel);
        }
        else return;
        handler.StopCar(false);
        Advance();
    }

    /// <summary>The purchase panel closed without a purchase: the car is freed and the stop offered again soon.</summary>
    private void ClosedWithoutBuying()
    {
        if (handler == null || Current is not { kind: StageKind.BuyAnimals or StageKind.BuyLand }) return;
        handler.StopCar(false);
        StartCoroutine(OfferAgain(stage));
    }

    private IEnumerator OfferAgain(int index)
    {
        yield return new WaitForSeconds(3f);
        if (stage == index && index < zones.Count) zones[index]?.SetActive(true);
    }

    private void Later()
    {
        if (handler == null || Current is not { } s || s.kind is not (StageKind.ChallengeOffer or StageKind.SheepOffer)) return;
        handler.StopCar(false);
        Advance();
    }

    /// <summary>The level's script switches the county road's traffic groups on.</summary>
    public void StartTraffic() => GM?.EnableTraffic(0);

    /// <summary>The all-hired panel's Continue: the farm hands were the level's task.</summary>
    public void AllHired()
    {
        if (handler == null || Current?.kind != StageKind.Hire) return;
        handler.GameWin();
    }

    /// <summary>One load collected; the last one opens the next step.</summary>
    public void Collected(GameObject load)
    {
        if (handler == null || Current?.kind != StageKind.Collect) return;
        load.SetActive(false);
        handler.SalageCollection(zones.Count > stage + 1 && zones[stage + 1] != null ? zones[stage + 1]! : load);
        if (handler.trollyItems != null && handler.count >= handler.trollyItems.salage.Count) Advance();
    }

    /// <summary>The silage trailer is full (its stacker showed the level's win object): on to the last step.</summary>
    public void SilageFull()
    {
        _silageFull = true;
        if (Current?.kind == StageKind.Silage) Advance();
    }

    private void HitchTrolley()
    {
        var trolley = handler?.trolly;
        if (trolley == null || tractor == null) return;
        trolley.transform.SetParent(tractor.transform, false);
        trolley.transform.localPosition = new Vector3(0, -0.9f, -4.1f);
        trolley.transform.localRotation = Quaternion.Identity;
    }
}
