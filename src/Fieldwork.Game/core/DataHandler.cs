/// <summary>
/// The preference keys shared by several parts of the game, and the accessors they are read and written
/// through. Every write is saved at once. A key that was never written reads as 0.
/// </summary>
public static class DataHandler
{
    // Each key holds one value type; the comment gives it. Keys marked "unused" are declared for the table only.
    public static readonly string settings = "setting";                                         // int: quality index 0..2
    public static readonly string level = "level";                                              // int: campaign level, 0-based
    public static readonly string sounds = "sound";                                             // float: effects off flag (0 = on)
    public static readonly string soundButton = "soundbutton";                                  // unused
    public static readonly string music = "music";                                              // float: music off flag (0 = on)
    public static readonly string musicButton = "musicbutton";                                  // unused
    public static readonly string coins = "coins";                                              // int: the wallet
    public static readonly string firstTime = "firstTime";                                      // int
    public static readonly string firstTimeinGamePlay = "firstTimeInGamePlay";                  // int
    public static readonly string selectedPlayer = "selectePlayer";                             // int
    public static readonly string characterPlayer = "characterPlayer";                          // int
    public static readonly string controlsIcon = "controlIcons";                                // int: 0 wheel, 1 joystick, 2 tilt, 3 swipe
    public static readonly string firstTimeStartCutscene = "firstTimeStartCutscene";            // unused
    public static readonly string firstTimeinLifterSpeedSlider = "firstTimeinLifterSpeedSlider"; // int
    public static readonly string speedLifterSliderKey = "speedLifterSliderKey";                // float
    public static readonly string levelThreeOneTime = "levelThreeOneTime";                      // int
    public static readonly string uprade = "upgrade";                                           // int
    public static readonly string collectedCash = "collectedCash";                              // int
    public static readonly string eventPoint = "eventPoint";                                    // int
    public static readonly string woolCash = "woolCash";                                        // int
    public static readonly string buttons = "button";                                           // float
    public static readonly string vibrate = "vibrate";                                          // float: haptics off flag (0 = on)
    public static readonly string totalSpendCash = "totalspendcash";                            // int
    public static readonly string raceLevel = "raceLevel";                                      // int
    public static readonly string harvestLeve = "harvestLeve";                                  // int
    public static readonly string woolLevel = "woolLevel";                                      // int
    public static readonly string achievementPoints = "AchievementPoints";                      // int
    public static readonly string cashRemainder = "CashRemainder";                              // int
    public static readonly string achievementSpendPoints = "AchievementSpendPoints";            // int
    public static readonly string cashSpendRemainder = "CashSpendRemainder";                    // int

    public static int GetIntPrefs(string key) => Prefs.GetInt(key, 0);

    public static float GetFloatPrefs(string key) => Prefs.GetFloat(key, 0f);

    public static void SetIntPrefs(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    public static void SetFloatPrefs(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Prefs.Save();
    }

    /// <summary>Whether the channel of an off flag ("sound", "music", "vibrate") is on: the flag is a float, 0
    /// meaning on and any other value off.</summary>
    public static bool IsOn(string offFlagKey) => GetFloatPrefs(offFlagKey) == 0f;

    /// <summary>Whether sound effects are on ("sound" is 0).</summary>
    public static bool SoundOn => IsOn(sounds);

    /// <summary>
    /// Pays <paramref name="price"/> from the wallet: the balance drops by the price but not below 0, and the
    /// full price is added to "totalspendcash". Returns the new balance.
    /// </summary>
    public static int Spend(int price)
    {
        long left = (long)GetIntPrefs(coins) - price;
        int balance = left <= 0 ? 0 : (int)Math.Min(left, int.MaxValue);
        SetIntPrefs(coins, balance);
        SetIntPrefs(totalSpendCash, SaturatingAdd(GetIntPrefs(totalSpendCash), price));
        return balance;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the wallet as it is stored now and saves it. The result is held within
    /// the 32-bit range, so a large credit stops at int.MaxValue instead of wrapping to a negative balance.
    /// Returns the new balance.
    /// </summary>
    public static int AddCoins(int amount)
    {
        int balance = SaturatingAdd(GetIntPrefs(coins), amount);
        SetIntPrefs(coins, balance);
        return balance;
    }

    /// <summary>a + b held within the 32-bit signed range.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
