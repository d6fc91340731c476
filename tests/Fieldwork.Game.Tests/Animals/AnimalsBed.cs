using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Animals;

/// <summary>
/// An empty engine for the farm-hand, animal and hit-counter components, and helpers to walk a tagged body into
/// and out of a trigger volume.
/// </summary>
internal sealed class AnimalsBed : IDisposable
{
    public GameTestHost Host { get; } = new();

    public void Dispose() => Host.Dispose();

    public static int Coins
    {
        get => DataHandler.GetIntPrefs(DataHandler.coins);
        set => DataHandler.SetIntPrefs(DataHandler.coins, value);
    }

    /// <summary>A trigger box of 2 m at <paramref name="at"/> carrying <typeparamref name="T"/>.</summary>
    public static T Zone<T>(string name, Vector3 at = default) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>A kinematic body with the tag, parked well away from every zone.</summary>
    public static GameObject Body(string tag = "Player")
    {
        var go = new GameObject("Body") { tag = tag };
        go.transform.position = Away;
        go.AddComponent<BoxCollider>().size = Vector3.One;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    public static readonly Vector3 Away = new(50, 0, 0);

    public void Enter(GameObject body, Vector3 at = default)
    {
        body.transform.position = at;
        Host.Step(3);
    }

    public void Leave(GameObject body)
    {
        body.transform.position = Away;
        Host.Step(3);
    }

    /// <summary>An achievement manager with its points holder, so spending can be read back.</summary>
    public static AchievementPoints Achievements()
    {
        var go = new GameObject("Achievements");
        var points = go.AddComponent<AchievementPoints>();
        go.AddComponent<AchievementManager>().achievementPoints = points;
        return points;
    }

    public static Text Label(string name) => new GameObject(name).AddComponent<Text>();
}
