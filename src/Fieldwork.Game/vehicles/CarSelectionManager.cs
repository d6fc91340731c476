using System.Collections;
using System.Globalization;

/// <summary>
/// The car showroom: pages through <see cref="cars"/>, shows the selected car's ratings, buys locked cars with
/// coins from the wallet, lets a locked car be tried for one visit, pays a reward of coins and picks the car to
/// play. It works only through its buttons and the preferences store.
/// </summary>
public sealed class CarSelectionManager : Behaviour
{
    public const string FirstKey = "1st";
    public const string CarKey = "car";
    public const string UnlockedKeyPrefix = "CarUnlocked_";
    public const int RewardCoins = 100;
    public const float CoinEffectSeconds = 3f;

    public bool isTest;
    public int testCoins;
    public Car[] cars = Array.Empty<Car>();
    public Text? carNameText, topSpeedText, accelerationText, handlingText, breakingText, priceText;
    public Image? topSpeedFiller, accelerationFiller, handlindFiller, breackingFiller;
    public GameObject? notEnoughPanel;
    public GameObject? coinPraticle, particles;
    public GameObject? priceImage;
    public Button? playButton, unlockButton, tryOnceBtn, nextButton, previousButton;
    public Text? coinText;
    public Transform? carPos;

    private int currentCarIndex;
    private int totalCoins;
    private Car? currentCar;
    // what has been paid for, held apart from the playable flag so a trial is never saved as a purchase
    private bool[] bought = Array.Empty<bool>();

    public int CurrentCarIndex => currentCarIndex;
    public int TotalCoins => totalCoins;
    public Car? CurrentCar => currentCar;
    public bool IsBought(int index) => (uint)index < (uint)bought.Length && bought[index];

    public static string UnlockedKey(int index) => UnlockedKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (isTest) DataHandler.SetIntPrefs(DataHandler.coins, testCoins);
        totalCoins = DataHandler.GetIntPrefs(DataHandler.coins);
        DataHandler.SetIntPrefs(FirstKey, 1);
        if (cars.Length == 0) return;
        cars[0].isUnlocked = true;
        LoadUnlocks();
        EndStaleTrialChoice();
        if (currentCarIndex >= cars.Length) currentCarIndex = 0;
        if (coinPraticle != null) coinPraticle.SetActive(false);
        Refresh();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveUnlocks();
    }

    protected override void OnApplicationQuit() => SaveUnlocks();

    private void LoadUnlocks()
    {
        bought = new bool[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            bought[i] = Prefs.GetInt(UnlockedKey(i), i == 0 ? 1 : 0) == 1;
            cars[i].isUnlocked = bought[i];
        }
    }

    /// <summary>A car picked during a trial stays picked only until the showroom opens again: then the choice
    /// goes back to the first car unless the picked one has been bought.</summary>
    private void EndStaleTrialChoice()
    {
        if (!Prefs.HasKey(CarKey)) return;
        int chosen = Prefs.GetInt(CarKey, 0);
        if (!IsBought(chosen)) DataHandler.SetIntPrefs(CarKey, 0);
    }

    private void SaveUnlocks()
    {
        for (int i = 0; i < bought.Length; i++) Prefs.SetInt(UnlockedKey(i), bought[i] ? 1 : 0);
        Prefs.Save();
    }

    private void Refresh()
    {
        if (cars.Length == 0) return;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i].car != null) cars[i].car!.SetActive(i == currentCarIndex);
        var entry = currentCar = cars[currentCarIndex];
        if (carNameText != null) carNameText.text = entry.name;
        if (topSpeedText != null) topSpeedText.text = Format(entry.speed);
        if (accelerationText != null) accelerationText.text = Format(entry.acceleration);
        if (handlingText != null) handlingText.text = Format(entry.handling);
        if (breakingText != null) breakingText.text = Format(entry.breaking);
        if (topSpeedFiller != null) topSpeedFiller.fillAmount = entry.speed / 240f;
        if (accelerationFiller != null) accelerationFiller.fillAmount = entry.acceleration;
        if (handlindFiller != null) handlindFiller.fillAmount = entry.handling;
        if (breackingFiller != null) breackingFiller.fillAmount = entry.breaking / 100f;
        if (coinText != null) coinText.text = totalCoins.ToString(CultureInfo.InvariantCulture);

        bool open = entry.isUnlocked;
        if (playButton != null) playButton.gameObject.SetActive(open);
        if (unlockButton != null) unlockButton.gameObject.SetActive(!open);
        if (tryOnceBtn != null) tryOnceBtn.gameObject.SetActive(!open);
        if (particles != null) particles.SetActive(false);
        if (priceImage != null) priceImage.SetActive(!open);
        if (!open && priceText != null) priceText.text = entry.price.ToString(CultureInfo.InvariantCulture);
        if (nextButton != null) nextButton.interactable = currentCarIndex < cars.Length - 1;
        if (previousButton != null) previousButton.interactable = currentCarIndex > 0;
    }

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    public void OnNextCar()
    {
        if (cars.Length == 0) return;
        currentCarIndex = (currentCarIndex + 1) % cars.Length;
        Refresh();
    }

    public void OnPreviousCar()
    {
        if (cars.Length == 0) return;
        currentCarIndex = currentCarIndex == 0 ? cars.Length - 1 : currentCarIndex - 1;
        Refresh();
    }

    /// <summary>Picks the selected car to play (the button shows only on a playable car; the scenes drive a car
    /// that is neither bought nor on trial as the first one).</summary>
    public void OnPlay() => DataHandler.SetIntPrefs(CarKey, currentCarIndex);

    public void OnUnlock()
    {
        if (currentCar == null || IsBought(currentCarIndex)) return;
        // the wallet may have changed since the showroom opened (a reward elsewhere): pay from what is stored
        totalCoins = DataHandler.GetIntPrefs(DataHandler.coins);
        int price = Math.Max(0, currentCar.price);
        if (totalCoins < price)
        {
            if (notEnoughPanel != null) notEnoughPanel.SetActive(true);
            if (coinText != null) coinText.text = totalCoins.ToString(CultureInfo.InvariantCulture);
            return;
        }
        totalCoins -= price;
        DataHandler.SetIntPrefs(DataHandler.coins, totalCoins);
        currentCar.isUnlocked = true;
        bought[currentCarIndex] = true;
        if (currentCar.carKey.Length > 0) Prefs.SetInt(currentCar.carKey, 1);
        SaveUnlocks();
        Refresh();
        if (particles != null) particles.SetActive(true);
    }

    /// <summary>The reward of a rewarded video or a reward button: 100 coins.</summary>
    public void WatchAdSuccefully()
    {
        totalCoins = DataHandler.AddCoins(RewardCoins);
        if (coinText != null) coinText.text = totalCoins.ToString(CultureInfo.InvariantCulture);
        if (notEnoughPanel != null) notEnoughPanel.SetActive(false);
        if (coinPraticle == null) return;
        coinPraticle.SetActive(true);
        // each reward hides the effect 3 s after it; an earlier reward's hide still comes at its own time
        StartCoroutine(HideCoinEffect());
    }

    private IEnumerator HideCoinEffect()
    {
        yield return new WaitForSeconds(CoinEffectSeconds);
        if (coinPraticle != null) coinPraticle.SetActive(false);
    }

    /// <summary>The reward for trying a car: the selected car is playable for the rest of this visit. Bought cars
    /// stay playable.</summary>
    public void TryOnceSuccessfully()
    {
        if (cars.Length == 0) return;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i].carKeyOnce.Length > 0) Prefs.SetInt(cars[i].carKeyOnce, 0);
            cars[i].isUnlocked = IsBought(i);
        }
        foreach (int i in new[] { 0, currentCarIndex })
        {
            if (cars[i].carKeyOnce.Length > 0) Prefs.SetInt(cars[i].carKeyOnce, 1);
            cars[i].isUnlocked = true;
        }
        Prefs.Save();
        Refresh();
        if (particles != null) particles.SetActive(true);
    }

    public void ResetOnce(int carNo)
    {
        if (currentCar == null || currentCar.carKeyOnce.Length == 0) return;
        DataHandler.SetIntPrefs(currentCar.carKeyOnce, 1);
    }

    public void OnDisableCar(Transform car)
    {
        if (carPos == null || car == null) return;
        car.SetPositionAndRotation(carPos.position, carPos.rotation);
    }

    public void WatchToGetCoins() { }
    public void TryOnce() { }
    public void ShowInter() { }
}
