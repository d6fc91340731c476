/// <summary>Marks the pre-splash screen while it is enabled.</summary>
public class PreSplash : Behaviour
{
    protected override void OnEnable() => ConnectionManager.isPresSplash = true;
    protected override void OnDisable() => ConnectionManager.isPresSplash = false;
}
