/// <summary>The harvest mode's start panel: grass or wood, and a restart to the first scene.</summary>
public class GamPlayManager : Behaviour
{
    public GameObject? Loading;
    public GameObject? Panel;
    public GameObject? GrassTerrain;
    public GameObject? TreePlane;

    protected override void OnEnable() => Panel?.SetActive(true);

    public void OnGrassCutter()
    {
        Loading?.SetActive(true);
        Panel?.SetActive(false);
        GrassTerrain?.SetActive(true);
    }

    public void OnWoodCutter()
    {
        Loading?.SetActive(true);
        Panel?.SetActive(false);
        TreePlane?.SetActive(true);
    }

    public void Restart()
    {
        Loading?.SetActive(true);
        SceneManager.LoadScene(0);
    }
}
