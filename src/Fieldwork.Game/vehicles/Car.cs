/// <summary>One car of the showroom's list: its model, its keys, its ratings and its price.</summary>
[Serializable]
public sealed class Car
{
    /// <summary>The car's model in the showroom, shown only while it is selected.</summary>
    public GameObject? car;
    /// <summary>Set to 1 when the car is bought.</summary>
    public string carKey = "";
    /// <summary>Set to 1 while the car may be tried once.</summary>
    public string carKeyOnce = "";
    public string name = "";
    /// <summary>Top speed; its bar shows speed / 240.</summary>
    public float speed;
    /// <summary>0 to 1.</summary>
    public float acceleration;
    /// <summary>0 to 1.</summary>
    public float handling;
    /// <summary>Braking; its bar shows breaking / 100.</summary>
    public float breaking;
    public int price;
    /// <summary>Playable now: bought, or tried for this visit.</summary>
    public bool isUnlocked;
}
