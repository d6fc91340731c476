/// <summary>
/// A keyboard carrier: E picks up the nearest wool or lamb in reach; walking into the wool drop zone or the lamb
/// pen puts down what belongs there.
/// </summary>
public class PlayerPickupController : Behaviour
{
    /// <summary>
    /// With no carry point set, PickUp returns before touching the item, so nothing is carried.
    /// </summary>
    public Transform? carryPoint;
    public Transform? woolDropPoint;
    public Transform? babyRanchPoint;
    public float pickupRange = 2f;
    public float pickupCooldown = 0.2f;
    public int pickupLayer = ~0;
    public AudioClip? pickupSound;
    public AudioClip? dropSound;
    public List<Transform> carriedObjects = new();
    /// <summary>
    /// Negative infinity lets the first key press pass the cooldown whatever the game time is.
    /// </summary>
    public float lastPickupTime = float.NegativeInfinity;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.E)) return;
        if (Time.time - lastPickupTime < pickupCooldown) return;
        // The tags do the filtering; the first tagged object in the query's results that is not
        // already carried is taken, so one key press lifts one item.
        foreach (var c in Physics.OverlapSphere(transform.position, pickupRange, pickupLayer))
        {
            var go = c.gameObject;
            if (!go.CompareTag("Wool") && !go.CompareTag("BabySheep")) continue;
            if (carriedObjects.Contains(go.transform)) continue;
            PickUp(go.transform);
            lastPickupTime = Time.time;
            return;
        }
    }

    private void PickUp(Transform item)
    {
        if (carryPoint == null) return;
        // a carried lamb stops wandering off the farmer's arms
        var wander = item.GetComponent<SheepSimpleAI>();
        if (wander != null) wander.enabled = false;
        carriedObjects.Add(item);
        // Keeping the world pose on reparenting lets the tween start from where the item lay.
        item.SetParent(carryPoint, true);
        // The item is already in the list, so the count includes it: the first rests 0.5 above the
        // carry point, the third 1.5.
        item.DOMove(carryPoint.position + new Vector3(0f, 0.5f * carriedObjects.Count, 0f), 0.4f).SetEase(Ease.OutBack);
        item.DORotate(Vector3.Zero, 0.3f);
        if (pickupSound != null) AudioSource.PlayClipAtPoint(pickupSound, transform.position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        if (zone.CompareTag("WoolDropZone")) DropAll("Wool", woolDropPoint, grid: false);
        else if (zone.CompareTag("BabyRanch")) DropAll("BabySheep", babyRanchPoint, grid: true);
    }

    private void DropAll(string tag, Transform? point, bool grid)
    {
        if (point == null) return;
        // The loop removes from carriedObjects, so it walks a copy. Items with another tag stay
        // carried.
        foreach (var item in carriedObjects.ToArray())
        {
            if (!item.IsAlive() || !item.gameObject.CompareTag(tag)) continue;
            item.SetParent(point, true);
            // Read after reparenting, so the count includes this item and c - 1 is its zero-based
            // place. In the grid, five to a row, c = 7 gives column 1 and row 1, an offset of
            // (1.5, 0, 1.5); in the pile, c = 2 gives a height of 1.
            int c = point.childCount;
            var at = grid
                ? point.position + new Vector3((c - 1) % 5 * 1.5f, 0f, (c - 1) / 5 * 1.5f)
                : point.position + new Vector3(0f, 0.5f * c, 0f);
            item.DOMove(at, 0.5f).SetEase(Ease.OutCubic);
            item.DORotate(Vector3.Zero, 0.3f);
            carriedObjects.Remove(item);
        }
        if (dropSound != null) AudioSource.PlayClipAtPoint(dropSound, point.position);
    }
}
