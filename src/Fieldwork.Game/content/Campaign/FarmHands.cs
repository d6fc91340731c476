/// <summary>
/// A level's farm purchase and its farm hands: the pay-in pad with the sale sign, and the workers who appear once
/// the farm is paid, each with a card over their head, a ring while they can be hired and a guide beam that the
/// previous worker's trigger lights.
/// </summary>
public static class FarmHands
{
    /// <summary>Coins a second the pad takes (at least one a frame).</summary>
    public const int PayRate = 2500;

    /// <summary>Where the sale sign stands, from the pad's centre: beside it, where the farmer on the pad does not hide it.</summary>
    public static readonly Vector3 SignAt = new(2.6f, 0f, 0.8f);

    public static readonly Color Hirable = new(1f, 0.78f, 0.2f);
    public static readonly Color Hired = new(0.35f, 0.85f, 0.4f);

    /// <summary>The pad of the pay-in step at <paramref name="at"/>; what it unlocks is <paramref name="unlocks"/>.</summary>
    public static GameObject PayInZone(Transform t, LevelFlow flow, int stage, Vector3 at, int price, GameObject unlocks)
    {
        var zone = new GameObject("PayInZone");
        zone.transform.SetParent(t, false);
        zone.transform.localPosition = at;
        Props.TriggerBox(zone, new Vector3(3f, 3f, 3f), new Vector3(0, 1.5f, 0));
        var pay = zone.AddComponent<FarmUnlocker>();
        pay.totalPrice = price;
        pay.deductPerSecond = PayRate;
        pay.unlockTarget = unlocks;
        pay.notEnoughPanel = CampaignHud.current?.notEnoughPanel;
        pay.audioSource = zone.AddComponent<AudioSource>();
        pay.audioSource.playOnAwake = false;
        pay.audioSource.volume = DataHandler.SoundOn ? 0.6f : 0f;
        pay.reducingSound = ClipLibrary.Get("coin_count");
        flow.payIn = pay;

        // the pad swells under the farmer's feet
        var pad = new GameObject("Pad");
        pad.transform.SetParent(zone.transform, false);
        Props.TriggerBox(pad, new Vector3(2.6f, 1f, 2.6f), new Vector3(0, 0.5f, 0));
        pad.AddComponent<ScaleFbx>();
        var ring = Props.Shape(PrimitiveType.Cylinder, "Ring", pad.transform, new Vector3(0, 0.05f, 0), new Vector3(2.6f, 0.04f, 2.6f), Palette.Gold);
        ring.GetComponent<MeshRenderer>()!.material.emissionColor = Palette.Gold * 0.6f;

        // the sale sign beside the pad: the price, then what is paid so far, and a spinning coin on top
        var face = WorldSign.Board("SaleSign", zone.transform, SignAt, new Vector2(2.4f, 1.3f), Palette.Trim);
        Ui.Label(Ui.Box("Title", face, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(230, 40)), "FARM FOR SALE", 26, Palette.RedDark,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        pay.priceText = Ui.Label(Ui.Box("Figure", face, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(220, 44)), Num(price), 36, Palette.Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var track = Ui.Box("Track", face, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 18));
        Ui.Image(track, Palette.BarTrack, SpriteShape.Rounded, 1f);
        pay.fillBar = Ui.FillBar(Ui.Stretch("Fill", track), Palette.Green, 1f);
        var paying = Ui.Label(Ui.Box("Paying", face, new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(230, 30)), "Paying...", 22, Palette.Cream,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        paying.gameObject.SetActive(false);
        pay.enabler = paying.gameObject;
        var coin = Props.Shape(PrimitiveType.Cylinder, "Coin", zone.transform, SignAt + new Vector3(0, 3.4f, 0), new Vector3(0.7f, 0.06f, 0.7f), Palette.Gold,
            Quaternion.Euler(90, 0, 0));
        var spin = new GameObject("CoinSpin");
        spin.transform.SetParent(zone.transform, false);
        spin.transform.localPosition = SignAt + new Vector3(0, 3.4f, 0);
        coin.transform.SetParent(spin.transform, true);
        var rotator = spin.AddComponent<Rotator>();
        rotator.AxisOfRotation = Vector3.UnitY;
        rotator.Speed = 120f;

        // paid: the level goes on when the farm hands appear
        unlocks.AddComponent<EnableDisable>().onEnabled.AddPersistent(() => flow.Arrive(stage));
        return zone;
    }

    /// <summary>The farm hands of <paramref name="workers"/>, hidden until the farm is paid for, with the scene's
    /// list of workers and its all-hired panel.</summary>
    public static GameObject Workers(Transform t, Worker[] workers)
    {
        var group = new GameObject("FarmHands");
        group.transform.SetParent(t, false);
        group.SetActive(false);
        var manager = new GameObject("FarmHandsManager");
        manager.transform.SetParent(t, false);
        var em = manager.AddComponent<EmployeeManager>();
        em.winPanel = CampaignHud.current?.allHiredPanel?.transform;

        EmployeeTrigger? previous = null;
        for (int i = 0; i < workers.Length; i++)
        {
            var w = workers[i];
            var go = new GameObject("FarmHand" + i);
            go.transform.SetParent(group.transform, false);
            go.transform.localPosition = w.at;
            go.transform.localRotation = Quaternion.Euler(0, 180, 0);
            Figure(go.transform, Shirts[i % Shirts.Length]);

            var trigger = Props.TriggerBox(go, new Vector3(4.4f, 2.5f, 3f), new Vector3(0, 1.25f, 0));
            var employee = go.AddComponent<Employee>();
            var data = go.AddComponent<EmployeeData>();
            data.employeeName = w.name;
            data.hiringPrice = w.price;
            data.salary = w.salary;
            employee.data = data;
            var relay = go.AddComponent<EmployeeTrigger>();

            var marker = new GameObject("HireMarker");
            marker.transform.SetParent(go.transform, false);
            var ring = Props.Shape(PrimitiveType.Cylinder, "Ring", marker.transform, new Vector3(0, 0.05f, 0), new Vector3(2f, 0.04f, 2f), Hirable);
            ring.GetComponent<MeshRenderer>()!.material.emissionColor = Hirable * 0.6f;
            var beam = Props.Shape(PrimitiveType.Cylinder, "Guide", marker.transform, new Vector3(0, 4.6f, 0), new Vector3(0.16f, 1.4f, 0.16f), Hirable);
            beam.GetComponent<MeshRenderer>()!.material.emissionColor = Hirable * 0.8f;
            data.triggerParticle = marker;
            var hired = Props.Shape(PrimitiveType.Cylinder, "HiredRing", go.transform, new Vector3(0, 0.05f, 0), new Vector3(2f, 0.04f, 2f), Hired);
            hired.GetComponent<MeshRenderer>()!.material.emissionColor = Hired * 0.6f;
            hired.SetActive(false);
            data.hireParticle = hired;

            // the card over the head, facing the way the farmer comes
            // the card goes with the marker: a hired hand's card is put away
            var card = WorldSign.Canvas("Card", marker.transform, Vector3.Zero, 2.75f, new Vector2(1.8f, 0.9f), 180f);
            Ui.Image(card, Palette.Panel, SpriteShape.Rounded, 0.2f);
            data.nameText = Ui.Label(Ui.Box("Name", card, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(170, 36)), w.name, 26, Palette.Gold,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            Ui.Label(Ui.Box("PriceCaption", card, new Vector2(0, 0.5f), new Vector2(52, -4), new Vector2(90, 26)), "Hire $", 20, Palette.Caption,
                TextAnchor.MiddleRight);
            data.priceText = Ui.Label(Ui.Box("PriceText", card, new Vector2(0, 0.5f), new Vector2(140, -4), new Vector2(80, 26)), "", 22, Palette.Cream,
                TextAnchor.MiddleLeft, FontStyle.Bold);
            Ui.Label(Ui.Box("SalaryCaption", card, new Vector2(0, 0), new Vector2(52, 20), new Vector2(90, 26)), "Salary $", 20, Palette.Caption,
                TextAnchor.MiddleRight);
            data.salaryText = Ui.Label(Ui.Box("SalaryText", card, new Vector2(0, 0), new Vector2(140, 20), new Vector2(80, 26)), "", 22, Palette.Cream,
                TextAnchor.MiddleLeft, FontStyle.Bold);

            // one at a time: walking up to a farm hand lights the way to the next
            if (previous != null)
            {
                trigger.enabled = false;
                beam.SetActive(false);
                previous.nextboxCollider = trigger;
                previous.nextcheckPoint = beam;
            }
            previous = relay;
        }
        return group;
    }

    private static readonly Color[] Shirts = { new(0.85f, 0.55f, 0.2f), new(0.3f, 0.6f, 0.35f), new(0.55f, 0.35f, 0.7f) };

    /// <summary>A farm hand standing still: body, head and hat (no body of its own: the farmer walks through).</summary>
    private static void Figure(Transform t, Color shirt)
    {
        Props.Shape(PrimitiveType.Capsule, "Body", t, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.65f, 0.6f), shirt);
        Props.Shape(PrimitiveType.Sphere, "Head", t, new Vector3(0, 1.7f, 0), new Vector3(0.38f, 0.38f, 0.38f), Rider.Skin);
        Props.Shape(PrimitiveType.Cylinder, "Hat", t, new Vector3(0, 1.92f, 0), new Vector3(0.6f, 0.04f, 0.6f), Palette.Straw);
        Props.Shape(PrimitiveType.Cylinder, "HatTop", t, new Vector3(0, 2.0f, 0), new Vector3(0.32f, 0.1f, 0.32f), Palette.Straw);
    }

    private static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
