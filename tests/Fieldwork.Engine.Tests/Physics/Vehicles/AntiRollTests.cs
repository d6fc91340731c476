/*
 * Drives the same turn twice, differing only in the antiRoll value, and compares the greatest body
 * roll of the two runs.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;

/// <summary>The car's anti-roll bars: in a full-lock turn at speed the body leans less with them, all wheels down.</summary>
public class AntiRollTests
{
    private static float MostRollInATurn(float antiRoll)
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0, 0.9f, 0), 50f);
        car.antiRoll = antiRoll;
        // One second to settle on the suspension, then four to gain speed before the steering goes
        // to full lock.
        host.Advance(1f);
        car.throttleInput = 1f;
        host.Advance(4f);
        car.steerInput = 1f;
        float most = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            // The height of the unit right vector is the sine of the roll angle. Clamping keeps a
            // rounding error just past 1 from turning Asin into NaN.
            most = MathF.Max(most, MathF.Abs(MathF.Asin(Math.Clamp(car.transform.right.Y, -1f, 1f))) * Mathf.Rad2Deg);
            Assert.All(car.allWheels, w => Assert.True(w.wheelCollider!.isGrounded));
        }
        return most;
    }

    [Fact]
    public void Anti_roll_bars_keep_the_body_flatter_through_a_full_lock_turn()
    {
        float free = MostRollInATurn(0f);
        float barred = MostRollInATurn(9000f);
        Assert.True(barred < free * 0.6f, $"roll {free:0.00} degrees free, {barred:0.00} with the bars");
    }
}
