/*
 * Checks three small farm components by stepping a test engine and reading their public state. The
 * animal test walks a tagged body into a trigger zone twice and follows the animal from the push
 * to its removal. The bark test calls its component directly. The meter tests start a count and
 * sample the label frame by frame or after a set time. A fresh bed is made for each test and
 * disposed after it.
 */
namespace Fieldwork.Game.Tests.Animals;

/// <summary>The animal knocked over once, the bark relay and the milk tester's meter.</summary>
public class AnimalAndMeterTests : IDisposable
{
    private readonly AnimalsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void An_animal_touched_twice_is_pushed_once_and_destroyed_once_two_and_a_half_seconds_after_the_hit()
    {
        var cow = AnimalsBed.Zone<AnimalHit>("Cow");
        var rb = cow.gameObject.AddComponent<Rigidbody>();
        rb.mass = 100f;
        // Without gravity, the velocity read below comes from the push and not from falling.
        rb.useGravity = false;
        cow.animator = cow.gameObject.AddComponent<Animator>();
        var player = AnimalsBed.Body();
        player.transform.rotation = Quaternion.Identity;    // facing +Z
        _bed.Host.Step(2);
        Assert.True(rb.isKinematic);
        Assert.Equal(CollisionDetectionMode.Continuous, rb.collisionDetectionMode);

        _bed.Enter(player, new Vector3(0, 0, -0.5f));
        Assert.True(cow.wasHit);
        Assert.False(rb.isKinematic);
        Assert.True(cow.animator.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        var pushed = rb.velocity;
        // along forward + up, as a force (500 N on 100 kg over one 0.02 s step)
        Assert.Equal(pushed.Y, pushed.Z, 3);
        Assert.Equal(500f / 100f * 0.02f, pushed.Length(), 2);

        // The body must leave first so that coming back is a new trigger entry. An unchanged speed
        // then shows that the second touch added no force.
        _bed.Leave(player);
        _bed.Enter(player, cow.transform.position);
        Assert.Equal(pushed.Length(), rb.velocity.Length(), 3);

        // The steps spent leaving and entering also count towards the 2.5 s. At 60 frames a second
        // they add at most 0.15 s, so the animal is still short of its end here, and past it 0.3 s
        // later.
        _bed.Host.AdvanceGame(2.3f);
        Assert.True(cow.gameObject.IsAlive());
        _bed.Host.AdvanceGame(0.3f);
        Assert.False(cow.gameObject.IsAlive());
        Assert.Empty(_bed.Host.Errors);
    }

    [Fact]
    public void Barking_plays_its_clip_once_as_a_one_shot()
    {
        var dog = new GameObject("Dog").AddComponent<Barking>();
        dog.source = dog.gameObject.AddComponent<AudioSource>();
        dog.barkingClip = AudioClip.Create("bark", 4410, 1, 44100);
        dog.Playbarking();
        // Checked without a step in between, because 4410 samples at 44100 Hz last only 0.1 s.
        Assert.True(dog.source.isPlaying);
    }

    /// <summary>
    /// Both targets end in a half and go to the even neighbour: 73.5 up to 74, 72.5 down to 72. The
    /// last column lists readings that must appear on the way.
    /// </summary>
    [Theory]
    [InlineData(73.5f, "74 %", new[] { "72 %", "73 %" })]
    [InlineData(72.5f, "72 %", new[] { "71 %" })]
    public void The_milk_meter_counts_up_and_ends_on_the_reading_rounded_half_to_even(float target, string last, string[] passes)
    {
        var meter = new GameObject("MilkTester").AddComponent<MilkTesterMeter>();
        meter.meterText = AnimalsBed.Label("Meter");
        meter.countSpeed = 20f;     // a third of a point a frame, so every whole number is shown
        meter.countingSound = meter.gameObject.AddComponent<AudioSource>();
        meter.countingSound.clip = AudioClip.Create("tick", 44100, 1, 44100);
        // The clip lasts 1 s while counting to 73.5 at 20 points a second takes about 3.7 s, so it
        // must loop to be still playing.
        meter.countingSound.loop = true;
        _bed.Host.Step(1);

        meter.StartTest(target);
        var shown = new List<string>();
        // The limit of 600 frames, about 10 s, stops a count that never ends from hanging the
        // test. A normal one needs roughly 220.
        for (int i = 0; i < 600 && meter.counting; i++)
        {
            _bed.Host.Step(1);
            // The frame that finishes the count clears the flag, so the sound is not expected
            // then. Its text is still recorded, which makes the last entry the final reading.
            if (meter.counting) Assert.True(meter.countingSound.isPlaying);
            shown.Add(meter.meterText.text);
        }
        Assert.False(meter.counting);
        Assert.False(meter.countingSound.isPlaying);
        Assert.Equal(last, shown[^1]);
        foreach (var p in passes) Assert.Contains(p, shown);
    }

    [Fact]
    public void A_new_milk_test_reads_between_50_and_100_and_starts_again_from_zero()
    {
        var meter = new GameObject("MilkTester").AddComponent<MilkTesterMeter>();
        meter.meterText = AnimalsBed.Label("Meter");
        _bed.Host.Step(1);
        // Reusing one meter means that later runs start from a finished reading of at least 50, so
        // the 0 to 2 check after one frame proves the reset.
        for (int run = 0; run < 5; run++)
        {
            meter.GenerateNewTest();
            _bed.Host.Step(1);
            Assert.InRange(int.Parse(meter.meterText.text.Replace(" %", "")), 0, 2);
            _bed.Host.AdvanceGame(3f);
            Assert.InRange(int.Parse(meter.meterText.text.Replace(" %", "")), 50, 100);
        }
    }
}
