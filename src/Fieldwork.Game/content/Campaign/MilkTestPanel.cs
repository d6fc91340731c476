/// <summary>The dairy's milk test on the campaign HUD: the tester's meter, Test the milk, and Sell the milk once the
/// reading is in.</summary>
public static class MilkTestPanel
{
    /// <summary>
    /// Build fills all the fields before returning, so the null! initialisers are not seen by its
    /// caller.
    /// </summary>
    public sealed class Parts
    {
        public GameObject panel = null!;
        public MilkTesterMeter meter = null!;
        public Button test = null!;
        public Button sell = null!;
    }

    public static Parts Build(Transform canvas, LevelFlow flow)
    {
        var parts = new Parts();
        // The visible pieces go under bars, while the meter and its audio source are components on
        // the panel object itself.
        var result = Hud.Result("MilkTestPanel", canvas, new Vector2(520, 380), "Milk test", Palette.Gold, stars: 0);
        var parent = result.panel;
        var bars = result.bars;
        Ui.Label(Ui.Box("MeterCaption", bars, new Vector2(0.5f, 0.5f), new Vector2(0, 78), new Vector2(440, 30)), "Quality", 22, Palette.Caption);
        var dial = Ui.Box("Meter", bars, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(220, 76));
        Ui.Image(dial, Palette.Dark, SpriteShape.Rounded, 0.3f);
        var meter = parent.AddComponent<MilkTesterMeter>();
        meter.meterText = Ui.Label(Ui.Stretch("MeterText", dial), "0 %", 44, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        meter.countingSound = parent.AddComponent<AudioSource>();
        meter.countingSound.clip = ClipLibrary.Get("meter_tick_hum");
        meter.countingSound.loop = true;
        // With this off, the looping hum does not start by itself when the panel becomes active.
        meter.countingSound.playOnAwake = false;
        // The sound setting is read once, as the panel is built: 0.5 when on, 0 when off.
        meter.countingSound.volume = DataHandler.SoundOn ? 0.5f : 0f;
        parts.meter = meter;
        parts.test = Hud.BottomButton(bars, "TestMilkButton", "Test the milk", Palette.Blue, 0, meter.GenerateNewTest, width: 240);
        parts.sell = Hud.BottomButton(bars, "SellMilkButton", "Sell the milk", Palette.Green, 0, flow.SellMilk, width: 240);
        // Both buttons have offset 0 and width 240, so they share one spot. Sell starts hidden to
        // leave Test showing; Parts exposes both so they can be swapped.
        parts.sell.gameObject.SetActive(false);
        parts.panel = parent;
        return parts;
    }
}
