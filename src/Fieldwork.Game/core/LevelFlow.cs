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
    public int stage = -1;
    private bool _nearTractor;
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
            hud.getInButton?.onClick.AddListener(GetIn);
            hud.buyButton?.onClick.AddListener(Buy);
            hud.purchaseCloseButton?.onClick.AddListener(ClosedWithoutBuying);
            hud.challengeLaterButton?.onClick.AddListener(Later);
            hud.sheepLaterButton?.onClick.AddListener(Later);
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
                _nearTractor = true;
                GM.getInBtn?.SetActive(true);
                return;
            case StageKind.DriveTo:
                Advance();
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
                handler.StopCar(true);
                handler.GameWin();
                return;
        }
    }

    /// <summary>The get-in zone's exit.</summary>
    public void LeaveTractor()
    {
        _nearTractor = false;
        GM?.getInBtn?.SetActive(false);
    }

    private void GetIn()
    {
        if (!_nearTractor || handler == null || Current?.kind != StageKind.GetIn) return;
        _nearTractor = false;
        GM?.getInBtn?.SetActive(false);
        handler.EnableDisbleControls(false);
        handler.GetSelectedPlayer(0);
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
