using System.Globalization;

/// <summary>
/// Keeps a wallet text on screen equal to the stored wallet: whatever pays or spends coins (a purchase, a
/// reward, a count-up that credits step by step), every wallet shown reads the same one value.
/// </summary>
public class WalletLabel : Behaviour
{
    public Text? text;

    private int _value = int.MinValue;
    private string _label = "";

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (text == null) return;
        int wallet = DataHandler.GetIntPrefs(DataHandler.coins);
        if (wallet != _value)
        {
            _value = wallet;
            _label = wallet.ToString(CultureInfo.InvariantCulture);
        }
        // whoever else wrote the text (an old balance kept by a panel) is put right in the same frame
        if (!string.Equals(text.text, _label, StringComparison.Ordinal)) text.text = _label;
    }
}
