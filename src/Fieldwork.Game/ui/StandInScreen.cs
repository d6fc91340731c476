/// <summary>The stand-in's one action: back to the main menu (also on Escape).</summary>
public class StandInScreen : Behaviour
{
    public Text? title;

    protected override void Start() => Time.timeScale = 1f;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
    }

    public void Back() => SceneManager.LoadScene(MenuScene.Name);
}
