using System.Collections;

/// <summary>
/// The two-step dog chase after the thief, driven by the campaign's chase button. The first press sends dog one
/// running in the first shot and brings the button back 2.5 s later; every later press sends dog two in the
/// second shot and cuts to the catch a second after.
/// </summary>
public class DogManager : Behaviour
{
    public static DogManager? instance;

    public DogController? dog1;
    public DogController? dog2;
    public GameObject? fadePanel;
    public GameObject? firstDogTimeline;
    public GameObject? secondDogTimeline;
    public GameObject? catchTimeline;
    private bool isRun = true;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartChasing(GameObject? button)
    {
        if (isRun)
        {
            Run(dog1);
            EnableAudio(firstDogTimeline);
            if (dog1 != null) dog1.isChasing = true;
            isRun = false;
            StartCoroutine(WaitToCatch(first: true));
            return;
        }
        EnableAudio(secondDogTimeline);
        Run(dog2);
        if (dog2 != null) dog2.isChasing = true;
        button?.SetActive(false);
        StartCoroutine(WaitToCatch(first: false));
    }

    private IEnumerator WaitToCatch(bool first)
    {
        if (first)
        {
            yield return new WaitForSeconds(1.5f);
            fadePanel?.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            firstDogTimeline?.SetActive(false);
            secondDogTimeline?.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            var gm = GameManager.instance;
            if (gm.IsAlive()) gm.chaseBtn?.SetActive(true);
        }
        else
        {
            yield return new WaitForSeconds(0.5f);
            fadePanel?.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            secondDogTimeline?.SetActive(false);
            catchTimeline?.SetActive(true);
            dog1?.gameObject.SetActive(false);
            dog2?.gameObject.SetActive(false);
        }
    }

    private static void Run(DogController? dog)
    {
        if (dog == null || dog.transform.childCount == 0) return;
        dog.transform.GetChild(0).gameObject.GetComponent<Animator>()?.Play("run");
    }

    private static void EnableAudio(GameObject? timeline)
    {
        var audio = timeline?.GetComponent<AudioSource>();
        if (audio != null) audio.enabled = true;
    }
}
