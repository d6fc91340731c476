/// <summary>One panel the back key closes while it is open, by pressing the panel's own close button.</summary>
[Serializable]
public class BackStep
{
    public GameObject? panel;
    public Button? close;
}
