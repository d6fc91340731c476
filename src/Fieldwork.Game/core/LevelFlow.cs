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
    /// <summary>The harvester, the hay truck and the chase of the thief level.</summary>
    public ThiefLevel.Parts? thief;
    private int _chasePresses;
    /// <summary>The dairy's milk test of the milk level.</summary>
    public MilkTestPanel.Parts? milk;
    private bool _milkTested;

    /// <summary>The cow of the rescue level.</summary>
    public AnimalHit? strayCow;
    private bool _cowHurt;

    /// <summary>What the fail panel says when the player ran into the cow.</summary>
    public const string CowHitFail = "You ran into the cow!";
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
            hud.chaseButton?.onClick.AddListener(ChasePressed);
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
        if (handler == null || template == null || stage >= 0) return;
        handler.DisableControlsforCutscene(true);
        handler.EnableDisbleControls(true);
        if (template.secondPart > 0)
        {
            // the level's two parts: the second once "levelThreeOneTime" marks it
            handler.ACtiveAbleData();
            if (DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime) != 0)
            {
                BeginSecondPart();
                return;
            }
        }
        Begin(0);
    }

    /// <summary>The stage index of the first step of <paramref name="kind"/>, or -1.</summary>
    public int StageOf(StageKind kind) => template == null ? -1 : Array.FindIndex(template.stages, s => s.kind == kind);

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
                if (strayCow != null && s.at == LevelTemplates.PondBank) CowBoards();
                Advance();
                return;
            case StageKind.PayIn:
                Advance();
                return;
            case StageKind.MilkTest when milk != null:
                handler.StopCar(true);
                if (s.objective + 1 < template!.objectives.Length) handler.Objective(s.objective + 1);
                GM.PlayAnimPanel(milk.panel.transform);
                return;
            case StageKind.Hire:
                return; // the last hire opens the all-hired panel
            case StageKind.Countdown when thief != null:
                // go: the farm tractor is free to drive and the old one drives off
                thief.chaseTractor.GetComponent<EnterableVehicle>()?.Engage(true);
                handler.StopCar(false);
                thief.thiefTractor.enabled = true;
                Advance();
                return;
            case StageKind.CatchUp when thief != null:
                CaughtUp(thief);
                Advance();
                return;
            case StageKind.Mow:
            case StageKind.Countdown:
            case StageKind.CatchUp:
            case StageKind.Chase:
                return;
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
                CowHome();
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
        if (v.car == null)
        {
            // the harvester: driven with its own stick and followed by its own camera
            GM?.playerControls?.SetActive(false);
            handler.playerCamera?.SetActive(false);
            thief?.harvesterCamera.SetActive(true);
            thief?.stickControls.SetActive(true);
            Advance();
            return;
        }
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

    // ---- the thief level ----

    /// <summary>The hay truck's first overflow showed the level's win object: the second part is marked; the
    /// harvester stops and the news of the thieves opens, with the way to the van chase.</summary>
    public void TruckFull()
    {
        if (thief == null || Current?.kind != StageKind.Mow) return;
        thief.harvester.Engage(false);
        thief.stickControls.SetActive(false);
        if (GM != null && thief.thievesPanel != null) GM.PlayAnimPanel(thief.thievesPanel.transform);
        // the truck pays its reward just after it shows the win object
        StartCoroutine(RefreshWalletSoon());
    }

    private IEnumerator RefreshWalletSoon()
    {
        yield return null;
        GM?.RefreshWallet();
    }

    /// <summary>The second part: the farmer sits in the farm tractor, and the countdown starts the chase.</summary>
    private void BeginSecondPart()
    {
        if (handler == null || thief == null || template == null) return;
        handler.GetSelectedPlayer(1);
        handler.StopCar(true);
        var character = handler.Character;
        var climb = thief.chaseTractor.GetComponent<TractorController>();
        if (character != null && climb != null)
        {
            climb.player = character;
            climb.StartCoroutine(climb.EnterTractor());
            StartCoroutine(ShowWhenSeated(climb, character));
        }
        thief.countdown.SetActive(true);
        Begin(template.secondPart);
    }

    private static IEnumerator ShowWhenSeated(TractorController climb, GameObject character)
    {
        while (!climb.isDriving) yield return null;
        character.SetActive(true);
    }

    /// <summary>The farm tractor reached the old one: both stop, the thief jumps off and runs, the dogs jump down
    /// and the first shot looks at them.</summary>
    private void CaughtUp(ThiefLevel.Parts p)
    {
        if (handler == null) return;
        handler.StopCarforlevelTree(true);
        p.thiefTractor.StopCar();
        // he runs off east across the fields: he jumps down on that side, and the dogs jump down on theirs
        var old = p.thiefTractor.transform;
        var east = old.right.X >= 0f ? old.right : -old.right;
        var jumpOff = old.position + east * 1.8f;
        jumpOff.Y = 0f;
        var thiefT = p.thief.transform;
        thiefT.SetParent(p.partTwo.transform, true);
        thiefT.SetPositionAndRotation(jumpOff, Quaternion.Euler(0, 90, 0));
        ThiefLevel.SetRunPath(p, jumpOff);
        p.thief.enabled = true;

        var tractor = p.chaseTractor.transform;
        for (int i = 0; i < 2; i++)
        {
            var dog = i == 0 ? p.dogs.dog1 : p.dogs.dog2;
            if (dog == null) continue;
            var at = tractor.position + east * 1.8f - tractor.forward * (1f + i * 1.4f);
            at.Y = 0f;
            dog.transform.SetParent(p.partTwo.transform, true);
            dog.transform.SetPositionAndRotation(at, Quaternion.Euler(0, tractor.rotation.eulerAngles.Y, 0));
        }
        p.dogs.firstDogTimeline?.SetActive(true);
        handler.VehControls(false);
        handler.EnableChaseBtn(true);
    }

    protected override void Update()
    {
        // the milk reading is in: it can be sold
        if (milk != null && milk.panel.activeSelf)
        {
            if (milk.meter.counting) _milkTested = true;
            else if (_milkTested && !milk.sell.gameObject.activeSelf)
            {
                milk.test.gameObject.SetActive(false);
                milk.sell.gameObject.SetActive(true);
            }
        }
        if (strayCow != null && strayCow.wasHit && !_cowHurt)
        {
            _cowHurt = true;
            var hud = CampaignHud.current;
            if (hud?.failText != null) hud.failText.text = CowHitFail;
            GM?.GameFail();
        }
        // a dog that has caught the thief has brought him down: he runs no further
        if (thief == null || !thief.thief.enabled) return;
        if (thief.dogs.dog1?.caught == true || thief.dogs.dog2?.caught == true) thief.thief.enabled = false;
    }

    /// <summary>The milk panel's Sell: the level's delivery is done.</summary>
    public void SellMilk()
    {
        if (handler == null || milk == null || Current?.kind != StageKind.MilkTest || !_milkTested || milk.meter.counting) return;
        milk.panel.SetActive(false);
        handler.GameWin();
    }

    /// <summary>The tractor has stopped beside the cow: she climbs onto the trolley (and can no longer be run into).</summary>
    private void CowBoards()
    {
        if (strayCow == null || handler?.trolly == null || strayCow.wasHit) return;
        foreach (var c in strayCow.GetComponents<Collider>()) c.enabled = false;
        var t = strayCow.transform;
        t.SetParent(handler.trolly.transform, false);
        t.localPosition = new Vector3(0, 1.0f, -0.1f);
        t.localRotation = Quaternion.Identity;
    }

    /// <summary>Home at the pen: the cow steps down into it.</summary>
    private void CowHome()
    {
        if (strayCow == null || strayCow.wasHit || handler == null) return;
        var t = strayCow.transform;
        t.SetParent(handler.transform, false);
        t.SetLocalPositionAndRotation(LevelTemplates.Pen + new Vector3(0, 0, 3), Quaternion.Euler(0, 160, 0));
    }

    /// <summary>Bound to the Chase button besides the dog chase itself: the objective follows the presses.</summary>
    private void ChasePressed()
    {
        if (handler == null || template == null || Current?.kind != StageKind.Chase) return;
        if (++_chasePresses == 1 && template.objectives.Length > template.stages[stage].objective + 1)
            handler.Objective(template.stages[stage].objective + 1);
    }

    /// <summary>The catch shot starts where the thief is: he stops, its camera looks on from beside him and its
    /// dog runs up from behind.</summary>
    public void CatchShotStarts()
    {
        if (thief == null) return;
        var p = thief;
        p.thief.enabled = false;
        var t = p.thief.transform;
        var at = t.position;
        var dir = Vec.Normalize(new Vector3(t.forward.X, 0, t.forward.Z));
        if (dir.LengthSquared() < 0.5f) dir = Vector3.UnitX;
        var side = new Vector3(-dir.Z, 0, dir.X);
        var look = at + new Vector3(0, 0.8f, 0);
        p.catchCameraPath.keys.Clear();
        var from = at + side * 5f - dir * 2.5f + new Vector3(0, 2.2f, 0);
        var to = at + side * 3.6f - dir * 0.5f + new Vector3(0, 1.6f, 0);
        p.catchCameraPath.AddKey(0, from, Cutscene.Look(from, look)).AddKey(ThiefLevel.CatchShotEnd, to, Cutscene.Look(to, look));
        var facing = Quat.LookRotation(dir, Vector3.UnitY);
        p.catchDogPath.keys.Clear();
        p.catchDogPath.AddKey(0, at - dir * 7f, facing).AddKey(ThiefLevel.CatchAt, at - dir * 0.8f, facing);
    }

    /// <summary>The catch shot has ended: the dogs caught the thief.</summary>
    public void ThiefCaught()
    {
        if (handler == null || Current?.kind != StageKind.Chase) return;
        // the hay truck of this visit is done with: the next visit of the level starts with an empty truck
        thief?.truck.ResetAllPrefs();
        handler.GameWin();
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
