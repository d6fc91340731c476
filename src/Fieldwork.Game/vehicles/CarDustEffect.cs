/// <summary>A dust trail behind the rear axle while the car is faster than <see cref="dustStartSpeed"/>.</summary>
public class CarDustEffect : Behaviour
{
    public CarController? carController;
    public ParticleSystem? dustParticles;
    public Transform? rearAxle;
    public float dustStartSpeed = 10f;
    public float dustOffset = 1.5f;

    protected override void LateUpdate()
    {
        var car = carController;
        if (car == null || dustParticles == null || rearAxle == null || !car.IsAlive() || !dustParticles.IsAlive()) return;
        var fwd = car.transform.forward;
        float yaw = Quat.ToEuler(car.transform.rotation).Y;
        dustParticles.transform.SetPositionAndRotation(rearAxle.position - fwd * dustOffset, Quat.Euler(0, yaw, 0));
        // "playing" lasts while stopped dust still hangs in the air: a trail that stopped emitting starts again
        if (car.speed > dustStartSpeed) { if (!dustParticles.isEmitting) dustParticles.Play(); }
        else if (dustParticles.isEmitting) dustParticles.Stop();
    }
}
