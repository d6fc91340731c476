using System.Globalization;

/// <summary>The pause panel's texts: the level reward and the wallet, filled each time the panel opens.</summary>
public class PauseHandler : Behaviour
{
    public bool isGameManager = true;
    public Text? levelRewardText;
    public Text? totalRewardText;

    protected override void OnEnable()
    {
        if (levelRewardText != null)
        {
            if (!isGameManager) levelRewardText.text = "500";
            else if (GameManager.instance.IsAlive())
                levelRewardText.text = GameManager.instance!.levelrewardValue.ToString(CultureInfo.InvariantCulture);
        }
        if (totalRewardText != null)
            totalRewardText.text = Prefs.GetInt(DataHandler.coins).ToString(CultureInfo.InvariantCulture);
    }
}
