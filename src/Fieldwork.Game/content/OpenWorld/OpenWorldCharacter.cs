/// <summary>The farmer of the open world: the walking body with simple limbs posed by IK, the animator its parts
/// drive, the hands that carry crates, and the way into vehicles.</summary>
public static class OpenWorldCharacter
{
    public static readonly Color Shirt = new(0.20f, 0.42f, 0.75f);

    public static GameObject Build(Transform parent, Vector3 at, OpenWorldHud.Parts hud)
    {
        var go = Props.Farmer("Farmer", parent, at, 0f, Shirt, hud.walkStick);
        go.transform.SetParent(null, true);
        var t = go.transform;
        Rider.Body(go, Shirt);

        // the hands' reach and what they carry to
        var reach = new GameObject("Reach");
        reach.transform.SetParent(t, false);
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.9f;
        sphere.center = new Vector3(0, 0.9f, 0.35f);
        var hold = new GameObject("HandHold");
        hold.transform.SetParent(t, false);
        // carried high in front, where the camera behind the farmer still sees the load
        hold.transform.localPosition = new Vector3(0, 1.5f, 0.55f);
        var dropPoint = new GameObject("ThrowPoint");
        dropPoint.transform.SetParent(t, false);
        // thrown flat and forwards, so the load lands clear of the hands' reach
        dropPoint.transform.localPosition = new Vector3(0, 1.7f, 3f);
        var hands = go.AddComponent<ObjectPickupAdvanced>();
        hands.objectInHand = hold;
        hands.dropPoint = dropPoint.transform;
        hands.projectileForce = 8f;
        var gripL = Rider.Point(hold.transform, "GripL", new Vector3(-0.34f, 0, 0));
        var gripR = Rider.Point(hold.transform, "GripR", new Vector3(0.34f, 0, 0));
        var carry = go.AddComponent<TowHandIK>();
        carry.leftHandTarget = new Transform?[] { gripL };
        carry.rightHandTarget = new Transform?[] { gripR };
        carry.ikActive = false;

        Rider.Entry(go, hud.getIn, hud.getInLabel, hud.getOut, sphere);
        return go;
    }
}
