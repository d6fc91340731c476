using System.Collections;

/// <summary>A checkpoint volume on the track: shows its effect, pays once and disappears.</summary>
public class CheckPoint : Behaviour
{
    public GameObject? particle;
    public bool isGetCash = true;
    public int cash = 50;

    private bool _taken;

    public bool taken => _taken;

    public void GetCheckPoint()
    {
        // several colliders of one racer can enter in the same step; the checkpoint still pays once
        if (_taken) return;
        _taken = true;
        particle?.SetActive(true);
        if (isGetCash) RaceManager.instance?.TotalCoins(cash);
        StartCoroutine(WaitToDisbale());
    }

    private IEnumerator WaitToDisbale()
    {
        yield return null;
        gameObject.SetActive(false);
    }
}
