/// <summary>
/// The menu's garage: a turntable in front of the menu camera carrying the showroom's tractors, and a panel with
/// the selected car's ratings, paging arrows and the buy, try-once, reward and choose buttons.
/// </summary>
public static class MenuShowroom
{
    /// <summary>Builds the garage, hidden, and returns the action that opens it.</summary>
    public static Action Build(Transform canvas, MenuManager menu, Func<IEnumerable<GameObject>> hideWhileOpen)
    {
        // ---- the turntable, in front of the menu camera ----
        var stage = new GameObject("Showroom");
        // All the garage's solid objects hang under this one, so switching it on or off shows or
        // hides the plinth, the turntable and the tractors together.
        stage.transform.position = new Vector3(1.4f, 0.9f, -4f);
        Props.Shape(PrimitiveType.Cylinder, "Plinth", stage.transform, new Vector3(0, -0.7f, 0), new Vector3(5.4f, 0.6f, 5.4f),
            new Color(0.30f, 0.30f, 0.32f));
        // The turntable is an unscaled, invisible pivot. The disc that is seen is its child with a
        // flat scale of its own; scaling the turntable itself would squash the tractors parented
        // to it.
        var table = Props.Shape(PrimitiveType.Cylinder, "Turntable", stage.transform, Vector3.Zero, Vector3.One, new Color(0.85f, 0.85f, 0.88f));
        table.GetComponent<MeshRenderer>()!.enabled = false;
        Props.Shape(PrimitiveType.Cylinder, "Disc", table.transform, new Vector3(0, -0.2f, 0), new Vector3(5f, 0.1f, 5f),
            new Color(0.85f, 0.85f, 0.88f));
        // The rotation sits on the pivot, so the disc, CarPos and the tractors turn as one.
        table.AddComponent<RotationScript>();
        var carPos = new GameObject("CarPos").transform;
        // Passing false keeps the local position, so CarPos lands on the turntable's centre
        // instead of staying at the world's origin.
        carPos.SetParent(table.transform, false);

        var panel = Ui.Stretch("ShowroomPanel", canvas);
        // The panel is switched off before components are added. Unity holds back Awake and
        // OnEnable on inactive objects, so CarSelectionManager does not start until the garage
        // opens, when its fields are filled.
        panel.gameObject.SetActive(false);
        var selection = panel.gameObject.AddComponent<CarSelectionManager>();
        selection.carPos = carPos;
        var models = GarageTractor.Models;
        selection.cars = new Car[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var c = models[i];
            // One index picks the ratings, builds the tractor and asks for both keys, so a car's
            // look, figures and purchase keys stay matched.
            var tractor = GarageTractor.Build(i, "ShowroomCar" + i, table.transform, Vector3.Zero, 0f);
            // Any tag the builder gave is cleared, so a search by tag does not find a display
            // model.
            tractor.gameObject.tag = "Untagged";
            tractor.transform.localPosition = new Vector3(0, -0.15f, 0);
            selection.cars[i] = new Car
            {
                car = tractor.gameObject, carKey = GarageTractor.BoughtKey(i), carKeyOnce = GarageTractor.TryOnceKey(i), name = c.name,
                speed = c.speed, acceleration = c.acceleration, handling = c.handling, breaking = c.breaking, price = c.price,
            };
        }
        // The stage is no child of the panel, so it has to be hidden on its own, here and again on
        // closing.
        stage.SetActive(false);

        // ---- the ratings card ----
        var card = Ui.Card("RatingsCard", panel, new Vector2(620, 700), "GARAGE", Palette.Azure, Palette.AzureDark);
        // The card covers -870 to -250 across, which leaves 40 units before the left paging arrow
        // begins at -210.
        card.anchoredPosition = new Vector2(-560, 60);
        selection.carNameText = Ui.Label(Ui.Centered("CarName", card, new Vector2(0, 170), new Vector2(560, 80)), "", 52, Palette.Ink, style: FontStyle.Bold);
        (Text value, Image fill) Rating(string name, string label, int row, Color colour)
        {
            // Rows 80 high step down by 95, giving centres at 70, -25, -120 and -215. The last
            // ends at -255, just above the wallet's top at -265, so a fifth row has no room.
            var r = Ui.Centered(name, card, new Vector2(0, 70 - 95 * row), new Vector2(560, 80));
            Ui.Label(Ui.Rect("Label", r, new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(90, 0), new Vector2(180, 0)), label, 32,
                Palette.Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);
            var value = Ui.Label(Ui.Rect("Value", r, new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(-50, 0), new Vector2(100, 0)), "", 32,
                Palette.Ink, style: FontStyle.Bold);
            // The bar takes the lower half of the row, under the label and the value: 560 by 40
            // less the margins gives 540 by 32.
            var track = Ui.Rect("Bar", r, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(-20, -8));
            Ui.Image(track, new Color(0.80f, 0.74f, 0.62f), SpriteShape.Rounded, 1f);
            // The fill lies 3 units inside the track on each side. It is returned with the value
            // text so that the selection can set both for the car on show.
            var fill = Ui.FillBar(Ui.Rect("Fill", track, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6, -6)), colour, 1f);
            return (value, fill);
        }
        (selection.topSpeedText, selection.topSpeedFiller) = Rating("SpeedRow", "Top speed", 0, Palette.Red);
        (selection.accelerationText, selection.accelerationFiller) = Rating("AccelerationRow", "Acceleration", 1, Palette.Gold);
        (selection.handlingText, selection.handlindFiller) = Rating("HandlingRow", "Handling", 2, Palette.Leaf);
        (selection.breakingText, selection.breackingFiller) = Rating("BrakingRow", "Braking", 3, Palette.Azure);

        var wallet = Ui.Centered("ShowroomWallet", card, new Vector2(0, -300), new Vector2(300, 70));
        Ui.Image(wallet, new Color(0.06f, 0.12f, 0.05f, 0.55f), SpriteShape.Rounded, 1f);
        Ui.Coin("WalletCoin", wallet, new Vector2(0, 0.5f), new Vector2(20, 0), 76);
        selection.coinText = Ui.Label(Ui.Rect("WalletText", wallet, Vector2.Zero, Vector2.One, new Vector2(30, 0)), "0", 40, Palette.Cream, style: FontStyle.Bold);
        selection.coinText.gameObject.AddComponent<WalletLabel>();

        // ---- paging, buying, trying and choosing ----
        Button Round(string name, Vector2 at, string glyph, Color face, Color edge, Action click)
        {
            var rect = Ui.Centered(name, panel, at, new Vector2(120, 120));
            var b = Ui.RaisedButton(rect, face, edge, click, SpriteShape.Circle, 1f, 8f);
            Ui.Label(Ui.Stretch("Glyph", rect), glyph, 60, Palette.Cream, style: FontStyle.Bold);
            return b;
        }
        // The arrows stand at -150 and 650, so their midpoint is 250, where the CHOOSE button and
        // the unlock stars are centred as well.
        selection.previousButton = Round("PreviousCarButton", new Vector2(-150, 40), "◀", Palette.Azure, Palette.AzureDark, selection.OnPreviousCar);
        selection.nextButton = Round("NextCarButton", new Vector2(650, 40), "▶", Palette.Azure, Palette.AzureDark, selection.OnNextCar);

        Button Wide(string name, Vector2 at, string label, Color face, Color edge, Action click)
        {
            var rect = Ui.Centered(name, panel, at, new Vector2(340, 120));
            var b = Ui.RaisedButton(rect, face, edge, click, SpriteShape.Rounded, 0.4f, 10f);
            Ui.Label(Ui.Stretch("Label", rect), label, 46, Palette.Cream, style: FontStyle.Bold);
            return b;
        }
        // CHOOSE covers 80 to 420 and so overlaps both BUY, -110 to 230, and TRY ONCE, 270 to 610.
        // The layout works only while CHOOSE and the other two are not shown together; the
        // selection holds all three buttons.
        selection.playButton = Wide("ChooseCarButton", new Vector2(250, -400), "CHOOSE", new Color(0.40f, 0.78f, 0.20f), Palette.LeafDark, () =>
        {
            menu.PlayVibration();
            selection.OnPlay();
        });
        selection.unlockButton = Wide("BuyCarButton", new Vector2(60, -400), "BUY", Palette.Gold, Palette.GoldDark, selection.OnUnlock);
        selection.tryOnceBtn = Wide("TryOnceButton", new Vector2(440, -400), "TRY ONCE", new Color(0.55f, 0.42f, 0.85f),
            new Color(0.36f, 0.26f, 0.62f), () =>
            {
                // The ads object is fetched at the press, and without a live one nothing happens.
                // The trial is granted by the callback handed to the video, not by the press
                // itself.
                var ads = MaxAdsManager.instance;
                if (ads.IsAlive()) ads.ShowRewardedVideo(selection.TryOnceSuccessfully);
            });
        // The badge shares the BUY button's centre at 60 and ends at -325, 15 units above the
        // button's top.
        var price = Ui.Centered("PriceBadge", panel, new Vector2(60, -290), new Vector2(260, 70));
        Ui.Image(price, new Color(0.06f, 0.12f, 0.05f, 0.62f), SpriteShape.Rounded, 1f);
        Ui.Coin("PriceCoin", price, new Vector2(0, 0.5f), new Vector2(20, 0), 70);
        selection.priceText = Ui.Label(Ui.Rect("PriceText", price, Vector2.Zero, Vector2.One, new Vector2(30, 0)), "0", 40, Palette.Cream, style: FontStyle.Bold);
        // The selection gets the whole badge object, so hiding it takes the coin and the figure
        // along.
        selection.priceImage = price.gameObject;
        Wide("ShowroomRewardButton", new Vector2(-560, -400), "+100 ▶", Palette.Leaf, Palette.LeafDark, () =>
        {
            // As with the trial, the reward hangs on the video's callback, and the press does
            // nothing without a live ads object.
            var ads = MaxAdsManager.instance;
            if (ads.IsAlive()) ads.ShowRewardedVideo(selection.WatchAdSuccefully);
        });

        selection.particles = Burst(panel, "UnlockParticles", new Vector2(250, 40), (t, i) =>
            Ui.Label(Ui.Centered("Star" + i, t, Vector2.Zero, new Vector2(70, 70)), "★", 64, Palette.Gold, style: FontStyle.Bold).rectTransform);
        // The coins burst beside the wallet, which lies at (-560, -240) on the panel once the
        // card's own offset is added.
        selection.coinPraticle = Burst(panel, "RewardCoinParticles", new Vector2(-560, -260), (t, i) =>
            Ui.Coin("Coin" + i, t, new Vector2(0.5f, 0.5f), Vector2.Zero, 60));

        // ---- not enough coins ----
        var notEnough = Ui.Stretch("NotEnoughPanel", panel);
        // The cover reaches 200 units past the panel on each side and catches presses, so the
        // buying and paging buttons built before it cannot be used while the message is up.
        Ui.Image(Ui.Rect("Cover", notEnough, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(400, 400)),
            new Color(0.03f, 0.06f, 0.02f, 0.6f)).raycastTarget = true;
        var notEnoughCard = Ui.Card("Card", notEnough, new Vector2(820, 480), "NOT ENOUGH COINS", Palette.Red, Palette.RedDark);
        Ui.Label(Ui.Centered("Message", notEnoughCard, new Vector2(0, 30), new Vector2(700, 120)),
            "Earn more coins to buy this car.", 40, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Normal);
        var ok = Ui.Centered("NotEnoughOkButton", notEnoughCard, new Vector2(0, -150), new Vector2(300, 110));
        Ui.RaisedButton(ok, Palette.Azure, Palette.AzureDark, () => notEnough.gameObject.SetActive(false), SpriteShape.Rounded, 0.4f, 9f);
        Ui.Label(Ui.Stretch("Label", ok), "OK", 48, Palette.Cream, style: FontStyle.Bold);
        // It starts hidden and is handed to the selection, which decides when to show it; the OK
        // button only hides it again.
        notEnough.gameObject.SetActive(false);
        selection.notEnoughPanel = notEnough.gameObject;

        // ---- the touch marker: a ring where the pointer goes down, its knob following the drag that turns the car ----
        var ring = Ui.Box("TouchRing", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        Ui.Image(ring, new Color(1f, 1f, 1f, 0.22f), SpriteShape.Circle);
        var knob = Ui.Box("TouchKnob", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Ui.Image(knob, new Color(1f, 1f, 1f, 0.5f), SpriteShape.Circle);
        // The marker component sits on the panel and its ring and knob are the panel's children,
        // so it works only while the garage is open.
        var marker = panel.gameObject.AddComponent<Joystick>();
        marker.center = ring;
        marker.knob = knob;
        marker.range = 0.5f;

        // ---- opening and closing ----
        // what the garage hid when it opened is shown again when it closes (found once: a hidden object is not
        // found by name any more)
        var hidden = new List<GameObject>();
        // The close button is built after the message's cover and so lies above it, which lets the
        // player leave the garage with the message still showing.
        var close = Ui.Box("ShowroomCloseButton", panel, new Vector2(0, 1), new Vector2(90, -MenuLayout.TopRowY), new Vector2(110, 110));
        Ui.RaisedButton(close, Palette.Red, Palette.RedDark, () =>
        {
            menu.PlayVibration();
            // The message is put away too, otherwise the next opening would begin with it.
            notEnough.gameObject.SetActive(false);
            panel.gameObject.SetActive(false);
            stage.SetActive(false);
            // Objects destroyed while the garage was open are skipped; the list is then emptied so
            // that the next opening records afresh.
            foreach (var go in hidden) if (go.IsAlive()) go.SetActive(true);
            hidden.Clear();
        }, SpriteShape.Circle, 1f, 7f);
        Ui.Label(Ui.Stretch("Cross", close), "✕", 58, Palette.Cream, style: FontStyle.Bold);

        return () =>
        {
            menu.PlayVibration();
            // The list of objects to hide is asked for at each opening, not once while building,
            // so it reflects the menu as it is then.
            foreach (var go in hideWhileOpen())
            {
                // Objects that are already off are not recorded, so closing cannot reveal them: of
                // three objects with one inactive, two are hidden and the same two come back.
                if (!go.activeSelf || hidden.Contains(go)) continue;
                go.SetActive(false);
                hidden.Add(go);
            }
            // The stage goes on before the panel, so the tractors' parent is already active when
            // the panel's components wake.
            stage.SetActive(true);
            panel.gameObject.SetActive(true);
        };
    }

    private static GameObject Burst(RectTransform parent, string name, Vector2 at, Func<Transform, int, RectTransform> piece)
    {
        var burst = Ui.Centered(name, parent, at, new Vector2(10, 10));
        // Each piece builder parents its piece to the burst, so the returned rectangle can be
        // dropped. The index only makes the names differ, from Star0 to Star9.
        for (int i = 0; i < 10; i++) piece(burst, i);
        // The component is added once all ten pieces are in place, and the burst stays off until
        // the selection switches it on.
        burst.gameObject.AddComponent<ClaimBurst>();
        burst.gameObject.SetActive(false);
        return burst.gameObject;
    }
}
