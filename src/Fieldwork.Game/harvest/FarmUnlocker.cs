using System.Collections;
using System.Globalization;

/// <summary>
/// A pay-in zone: while the player's entry keeps it paying, coins drain from the wallet (at least one a frame)
/// until the price is paid, then <see cref="unlockTarget"/> appears. An empty wallet stops the payment with the
/// "not enough" panel; what was paid stays paid for this visit and entering again pays the rest. Leaving the
/// zone does not stop a payment.
/// </summary>
public class FarmUnlocker : Behaviour
{
    public Text? priceText;
    /// <summary>The wallet text on the HUD; taken from the campaign controller when the zone starts.</summary>
    public Text? totalCashText;
    public GameObject? enabler;
    public int totalPrice = 100;
    public int deductPerSecond = 20;
    public Image? fillBar;
    public GameObject? unlockTarget;
    public GameObject? notEnoughPanel;
    public AudioSource? audioSource;
    public AudioClip? reducingSound;
    public int currentPaid;
    public bool isUnlocking;
    /// <summary>The wallet as the zone last read it.</summary>
    public int totalCash;

    protected override void Start()
    {
        totalCash = DataHandler.GetIntPrefs(DataHandler.coins);
        var gm = GameManager.instance;
        if (gm.IsAlive()) totalCashText = gm.totalCoins;
        SetText(priceText, totalPrice);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || isUnlocking || currentPaid >= totalPrice) return;
        StartCoroutine(UnlockFarm());
        enabler?.SetActive(true);
    }

    // A payment cut short by the zone being hidden must not leave it marked as paying for ever.
    protected override void OnDisable()
    {
        if (!isUnlocking) return;
        isUnlocking = false;
        StopReducingSound();
    }

    public IEnumerator UnlockFarm()
    {
        isUnlocking = true;
        if (audioSource != null && reducingSound != null)
        {
            audioSource.clip = reducingSound;
            audioSource.loop = true;
            audioSource.Play();
        }
        while (true)
        {
            if (currentPaid >= totalPrice)
            {
                StopReducingSound();
                unlockTarget?.SetActive(true);
                if (fillBar != null) fillBar.fillAmount = 1f;
                isUnlocking = false;
                yield break;
            }

            totalCash = DataHandler.GetIntPrefs(DataHandler.coins);
            if (totalCash <= 0)
            {
                ShowNotEnoughPanel();
                isUnlocking = false;
                StopReducingSound();
                yield break;
            }

            int step = (int)MathF.Floor(Time.deltaTime * deductPerSecond);
            step = Math.Min(Math.Max(step, 1), Math.Min(totalCash, totalPrice - currentPaid));
            currentPaid += step;
            totalCash -= step;
            DataHandler.SetIntPrefs(DataHandler.coins, totalCash);
            SetText(totalCashText, totalCash);
            SetText(priceText, currentPaid);
            if (fillBar != null) fillBar.fillAmount = totalPrice > 0 ? (float)currentPaid / totalPrice : 1f;
            yield return null;
        }
    }

    public void StopReducingSound()
    {
        if (audioSource != null) audioSource.Stop();
    }

    public void ShowNotEnoughPanel() => notEnoughPanel?.SetActive(true);

    private static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
