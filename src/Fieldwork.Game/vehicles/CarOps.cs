/// <summary>Small shared operations on the package's cars.</summary>
public static class CarOps
{
    /// <summary>Zeroes the car body's linear and angular velocity.</summary>
    public static void HaltBody(CarController car)
    {
        var rb = car.rigid ?? car.gameObject.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    /// <summary>Steering centred and the front wheel colliders turned straight.</summary>
    public static void CentreSteering(CarController car)
    {
        car.steerInput = 0f;
        foreach (var w in new[] { car.frontLeftWheel, car.frontRightWheel })
            if (w?.wheelCollider != null) w.wheelCollider.transform.localRotation = Quaternion.Identity;
    }
}
