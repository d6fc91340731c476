namespace Fieldwork.Game.Tests.Race;

/// <summary>
/// The race driven as a player at the keyboard would: W held, and A or D pressed when the next stretch of the loop
/// is off to one side, let go once the tractor points at it again, each with a reaction time. Nothing but key
/// presses reaches the tractor.
/// </summary>
public class KeyboardLapTests
{
    [Fact]
    public void A_keyboard_lap_finishes_the_race_with_the_wheels_on_the_ground_and_on_the_track()
    {
        using var bed = new RaceBed();
        bed.StartRace();
        var car = bed.Player;
        var input = bed.Host.Input;
        var racer = car.gameObject.GetComponent<RaceCar>()!;
        input.KeyDown(KeyCode.W);
        KeyCode? held = null, wanted = null;
        int wantedFor = 0;
        const int reaction = 9;                                 // frames, 0.15 s
        float worstOffTrack = 0f, lowestUp = 1f;
        int groundedFrames = 0, frames = 0;
        for (; frames < 90 * 60 && !racer.hasFinished; frames++)
        {
            var t = car.transform;
            var p = t.position;
            float angle = MathF.Atan2(p.Z / RaceScene.RadiusZ, p.X / RaceScene.RadiusX);
            var target = RaceScene.OnLoop(angle + 0.25f);
            var to = Vector3.Normalize(new Vector3(target.X - p.X, 0f, target.Z - p.Z));
            var fwd = Vector3.Normalize(new Vector3(t.forward.X, 0f, t.forward.Z));
            float heading = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, to), -1f, 1f)) * 180f / MathF.PI;
            // a key goes down once the error is clear, and up once the tractor points the right way again
            KeyCode turn = Vector3.Cross(fwd, to).Y > 0f ? KeyCode.D : KeyCode.A;
            KeyCode? want = held == null ? (heading > 6f ? turn : null) : (heading < 2f ? null : turn);
            wantedFor = want == wanted ? wantedFor + 1 : 0;
            wanted = want;
            if (want != held && wantedFor >= reaction)
            {
                if (held is { } h) input.KeyUp(h);
                if (want is { } w) input.KeyDown(w);
                held = want;
            }
            bed.Host.Step();

            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            worstOffTrack = MathF.Max(worstOffTrack, DistanceFromCentreLine(car.transform.position));
            if (car.allWheels.Count(w => w.wheelCollider!.isGrounded) == 4) groundedFrames++;
        }

        Assert.True(racer.hasFinished, $"no lap after {frames / 60f:0.0} s; off the centre line by up to {worstOffTrack:0.0} m");
        Assert.True(lowestUp > 0.9f, $"the tractor leaned to up.y {lowestUp:0.00}");
        Assert.True(worstOffTrack < RaceScene.TrackWidth / 2f, $"{worstOffTrack:0.0} m off the centre line");
        Assert.True(groundedFrames > frames * 0.95f, $"all four wheels on the ground in only {groundedFrames} of {frames} frames");
    }

    [Fact]
    public void Keyboard_steering_reaches_full_lock_quickly_and_comes_back_smoothly()
    {
        using var bed = new RaceBed();
        bed.StartRace();
        var car = bed.Player;
        var input = bed.Host.Input;
        input.KeyDown(KeyCode.D);
        bed.Host.Step(6);                                       // 0.1 s
        Assert.InRange(car.steerInput, 0.4f, 0.8f);
        bed.Host.Step(6);
        Assert.Equal(1f, car.steerInput);
        input.KeyUp(KeyCode.D);
        var back = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            bed.Host.Step();
            back.Add(car.steerInput);
        }
        Assert.True(back[0] > 0.8f, "the wheel does not snap back");
        Assert.True(back.Zip(back.Skip(1)).All(p => p.Second <= p.First), "the return never swings back out");
        Assert.Equal(0f, back[^1]);
        input.KeyDown(KeyCode.A);
        bed.Host.Step(12);
        Assert.Equal(-1f, car.steerInput);
        input.KeyUp(KeyCode.A);                                 // straight across to the other side
        input.KeyDown(KeyCode.D);
        bed.Host.Step(6);                                       // swinging across goes at twice the speed
        Assert.True(car.steerInput > 0f, $"steer {car.steerInput:0.00}");
    }

    /// <summary>Distance of a point from the loop's centre line, by sampling the ellipse.</summary>
    private static float DistanceFromCentreLine(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < 720; i++)
        {
            var q = RaceScene.OnLoop(i * MathF.Tau / 720f);
            best = MathF.Min(best, MathF.Sqrt((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z)));
        }
        return best;
    }
}
