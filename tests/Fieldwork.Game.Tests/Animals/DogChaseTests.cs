/*
 * Tests the dogs, the thief and the manager that stages their chase, all by advancing game time
 * and comparing positions, flags and active objects. Single dogs and the thief get waypoints made
 * on the spot. The manager tests build a nested rig holding two dogs, the shots, the fade panel
 * and the chase button, then press the button by calling the manager. Its delayed steps are
 * checked by sampling shortly before and after the moment they are due.
 */
namespace Fieldwork.Game.Tests.Animals;

/// <summary>The dogs' run and catch, the thief's walk, and the two-step chase of the dog manager.</summary>
public class DogChaseTests : IDisposable
{
    private readonly AnimalsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// The Animator goes on a child because Running looks for it on the dog's first child.
    /// Waypoints are not parented to the dog, since they would otherwise move along with it.
    /// </summary>
    private static DogController Dog(string name, Vector3 at, params Vector3[] path)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        new GameObject(name + "Model").transform.SetParent(go.transform, false);
        go.transform.GetChild(0).gameObject.AddComponent<Animator>();
        var dog = go.AddComponent<DogController>();
        dog.dogWaypoints = path.Select((p, i) => Point(name + "Point" + i, p)).ToArray();
        return dog;
    }

    private static Animator ThiefAnimator(Transform thief)
    {
        var a = thief.gameObject.AddComponent<Animator>();
        return a;
    }

    /// <summary>
    /// The two gaps pin the edge of the catch range: exactly 2 still catches, 2.01 does not.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.01f, false)]
    public void A_dog_catches_the_thief_within_two_units_and_not_beyond(float gap, bool catches)
    {
        // the dog stands still (no speed) on the way to a far waypoint, the thief at the gap
        var dog = Dog("Dog", Vector3.Zero, new Vector3(0, 0, -100));
        // Zero speed keeps the gap exact while the chase is on; a moving dog would change the
        // distance before it is tested.
        dog.moveSpeed = 0f;
        var thief = Point("Thief", new Vector3(gap, 0, 0));
        dog.thief = thief;
        dog.thiefAnimator = ThiefAnimator(thief);
        dog.barkSound = dog.gameObject.AddComponent<AudioSource>();
        dog.barkSound.clip = AudioClip.Create("bark", 4410, 1, 44100);
        dog.StartChase();
        _bed.Host.Step(3);

        // A catch sets the flag, ends the chase, barks and makes the thief fall. Beyond range none
        // of these may happen, so each check follows the same expected value.
        Assert.Equal(catches, dog.caught);
        Assert.Equal(!catches, dog.isChasing);
        Assert.Equal(catches, dog.barkSound.isPlaying);
        Assert.Equal(catches, dog.thiefAnimator.GetBool("Fall"));
    }

    [Fact]
    public void A_dog_runs_its_path_pauses_and_stands_at_its_end_without_a_catch()
    {
        var dog = Dog("Dog", Vector3.Zero, new Vector3(0, 0, 5), new Vector3(5, 0, 5));
        // At least 49 units from any point of the path, so no catch can cut the run short.
        dog.thief = Point("Thief", new Vector3(40, 0, 40));
        _bed.Host.AdvanceGame(0.5f);
        Assert.Equal(Vector3.Zero, dog.transform.position);     // not chasing yet

        dog.StartChase();
        _bed.Host.AdvanceGame(0.5f);
        Assert.InRange(dog.transform.position.Z, 2.3f, 2.7f);   // 5 units a second, straight at the first point
        dog.PauseChase();
        var paused = dog.transform.position;
        _bed.Host.AdvanceGame(0.5f);
        Assert.Equal(paused, dog.transform.position);
        dog.ResumeChase();
        // The path is 10 units long, 2 s at 5 units a second. About half a second was run before
        // the pause, so 4 s is ample.
        _bed.Host.AdvanceGame(4f);
        Assert.True(Vector3.Distance(dog.transform.position, new Vector3(5, 0, 5)) < 0.5f);
        // Reaching the last waypoint does not end the chase: the flag stays set and the dog just
        // stands.
        Assert.True(dog.isChasing && !dog.caught);
    }

    [Fact]
    public void The_thief_walks_its_waypoints_at_three_units_a_second_and_stops_at_the_last()
    {
        var thief = new GameObject("Thief").AddComponent<ThiefController>();
        thief.thiefWaypoints = new[] { Point("T0", new Vector3(0, 0, 3)), Point("T1", new Vector3(3, 0, 3)) };
        _bed.Host.AdvanceGame(0.5f);
        // Three units a second for half a second is 1.5 units, with a little room for frame steps.
        Assert.InRange(thief.transform.position.Z, 1.4f, 1.6f);
        _bed.Host.AdvanceGame(5f);
        var end = thief.transform.position;
        Assert.True(Vector3.Distance(end, new Vector3(3, 0, 3)) < 0.5f);
        _bed.Host.AdvanceGame(1f);
        // Exact equality shows that the thief really stands still and does not hover around the
        // last point.
        Assert.Equal(end, thief.transform.position);
    }

    /// <summary>
    /// A complete rig for the two-step chase, in its starting state: first shot active, second
    /// shot, catch shot and fade panel hidden, both audio sources disabled.
    /// </summary>
    private sealed class Chase
    {
        public readonly DogManager manager;
        public readonly GameObject button = new("ChaseButton");
        public readonly AudioSource firstAudio, secondAudio;

        public Chase()
        {
            var go = new GameObject("Dogs");
            // Kept inactive while its fields are filled in, so that the manager does not start up
            // with its references missing.
            go.SetActive(false);
            manager = go.AddComponent<DogManager>();
            manager.dog1 = Dog("Dog1", new Vector3(-20, 0, 0), new Vector3(-20, 0, 30));
            manager.dog2 = Dog("Dog2", new Vector3(20, 0, 0), new Vector3(20, 0, 30));
            manager.fadePanel = new GameObject("Fade");
            manager.fadePanel.SetActive(false);
            manager.firstDogTimeline = new GameObject("FirstShot");
            firstAudio = manager.firstDogTimeline.AddComponent<AudioSource>();
            firstAudio.enabled = false;
            manager.secondDogTimeline = new GameObject("SecondShot");
            manager.secondDogTimeline.SetActive(false);
            secondAudio = manager.secondDogTimeline.AddComponent<AudioSource>();
            secondAudio.enabled = false;
            manager.catchTimeline = new GameObject("CatchShot");
            manager.catchTimeline.SetActive(false);
            go.SetActive(true);

            // the campaign controller only lends its chase button here
            var gmGo = new GameObject("GameManager");
            // Stays inactive so that the controller's own startup does not run; the static
            // instance is therefore set by hand below.
            gmGo.SetActive(false);
            var gm = gmGo.AddComponent<GameManager>();
            gm.chaseBtn = button;
            GameManager.instance = gm;
        }

        /// <summary>
        /// Needs both the chase flag and the "run" animation state, so a dog that is flagged but
        /// not animated does not pass.
        /// </summary>
        public bool Running(DogController? d) =>
            d!.isChasing && d.transform.GetChild(0).gameObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("run");
    }

    [Fact]
    public void The_first_press_runs_dog_one_and_brings_the_button_back_the_second_runs_dog_two_and_cuts_to_the_catch()
    {
        var c = new Chase();
        _bed.Host.Step(2);

        c.manager.StartChasing(c.button);
        Assert.True(c.Running(c.manager.dog1) && c.firstAudio.enabled);
        Assert.False(c.manager.dog2!.isChasing);
        Assert.True(c.button.activeSelf);       // the first step leaves the button alone
        // Hidden by hand so that its return can be seen later.
        c.button.SetActive(false);              // (the scene's button hides itself when pressed)

        // From the press, the samples fall at 1.45 s (no fade yet), 1.55 s (fade), 2.05 s (cut to
        // the second shot, button still hidden) and 2.55 s (button back).
        _bed.Host.AdvanceGame(1.45f);
        Assert.False(c.manager.fadePanel!.activeSelf);
        _bed.Host.AdvanceGame(0.1f);
        Assert.True(c.manager.fadePanel.activeSelf);
        _bed.Host.AdvanceGame(0.5f);
        Assert.False(c.manager.firstDogTimeline!.activeSelf);
        Assert.True(c.manager.secondDogTimeline!.activeSelf);
        Assert.False(c.button.activeSelf);
        _bed.Host.AdvanceGame(0.5f);
        Assert.True(c.button.activeSelf);       // 2.5 s after the press

        // Hidden again so that the second step's fade can be told from the first one.
        c.manager.fadePanel.SetActive(false);
        c.manager.StartChasing(c.button);
        Assert.True(c.Running(c.manager.dog2) && c.secondAudio.enabled);
        Assert.False(c.button.activeSelf);
        // The second step is quicker: its fade shows by 0.55 s after the press and the cut to the
        // catch by 1.05 s, which also switches off both dogs.
        _bed.Host.AdvanceGame(0.55f);
        Assert.True(c.manager.fadePanel.activeSelf);
        Assert.False(c.manager.catchTimeline!.activeSelf);
        _bed.Host.AdvanceGame(0.5f);
        Assert.True(c.manager.catchTimeline.activeSelf);
        Assert.False(c.manager.secondDogTimeline.activeSelf);
        Assert.False(c.manager.dog1!.gameObject.activeSelf || c.manager.dog2.gameObject.activeSelf);
    }

    [Fact]
    public void Two_quick_presses_start_dog_two_at_once_and_the_first_step_still_brings_the_button_back()
    {
        var c = new Chase();
        _bed.Host.Step(2);

        c.manager.StartChasing(c.button);
        _bed.Host.AdvanceGame(0.1f);
        // The second press does not cancel the first step's routine. Both run side by side from
        // here, each timed from its own press.
        c.manager.StartChasing(c.button);
        Assert.True(c.Running(c.manager.dog1) && c.Running(c.manager.dog2));
        Assert.False(c.button.activeSelf);

        _bed.Host.AdvanceGame(1.05f);           // 1.15 s: the second step's cut to the catch
        Assert.True(c.manager.catchTimeline!.activeSelf);
        Assert.False(c.button.activeSelf);
        _bed.Host.AdvanceGame(1.4f);            // 2.55 s: the first step's routine shows the button again
        Assert.True(c.button.activeSelf);
    }
}
