/// <summary>Binds a key to a button in one call.</summary>
internal static class KeyShortcutExtensions
{
    public static KeyShortcut Set(this KeyShortcut k, KeyCode key, Button button)
    {
        k.key = key;
        k.button = button;
        return k;
    }
}
