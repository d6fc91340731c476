/*
 * Empties the truck while the vehicle stands in a sell or stock zone. OnTriggerStay brakes the
 * body with a high drag and starts one routine, guarded by isOperationActive. CameraFrame wraps
 * that routine: it moves the camera to the view, runs the unloading and moves back, and only then
 * is the flag cleared. Both unloading routines work from the end of filledWoodSlots, let the log
 * model jump out, put it back hidden and return the place to woodStackSlots. Selling waits for
 * each jump, while stocking lets jumps overlap and shows a model in the stock area.
 */
using System.Collections;

/// <summary>Emptying the truck: logs jump into the factory at the sell point ("WoodSell") or onto the stock
/// area's places ("WoodStockArea") while the camera watches and the vehicle is held still.</summary>
public partial class TreeCutterManager
{
    public const string SellTag = "WoodSell";
    public const string StockTag = "WoodStockArea";
    public const float targetDragValue = 200f;
    public const float HoldDistance = 3f;

    public Transform? woodSellTargetPoint;
    public ParticleSystem? woodSellParticle;
    public float sellDelayBetweenLogs = 0.2f;
    public Transform? factoryTransform;
    public Transform? cameraSellViewTarget;
    public Transform? cameraStockViewTarget;
    public Transform? actualCameraTransform;
    public CameraFollow? _cameraFollow;
    public Transform? woodStockAreaParent;

    private readonly List<GameObject> woodStockVisualsAll = new();
    /// <summary>
    /// The free stock places, next one to fill on top; woodStockVisualsAll keeps the whole set in
    /// hierarchy order.
    /// </summary>
    private readonly Stack<GameObject> woodStockVisuals = new();
    private bool isOperationActive;

    public IReadOnlyList<GameObject> WoodStockVisualsAll => woodStockVisualsAll;
    public int FreeStockCount => woodStockVisuals.Count;
    public bool IsOperationActive => isOperationActive;
    public bool HoldsVehicle => isOperationActive;

    /// <summary>
    /// Looks the body up on first use, so it also works before Start has set rb.
    /// </summary>
    private Rigidbody? Held => rb ??= GetComponent<Rigidbody>();

    public void AutoFillWoodStockSlots()
    {
        // Cleared before the parent check, so a missing parent leaves no stock places and the
        // stocking routine then moves nothing.
        woodStockVisuals.Clear();
        woodStockVisualsAll.Clear();
        if (woodStockAreaParent == null)
        {
            Debug.LogError("Wood stock area parent not assigned");
            return;
        }
        foreach (var place in Grandchildren(woodStockAreaParent))
        {
            place.gameObject.SetActive(false);
            woodStockVisualsAll.Add(place.gameObject);
        }
        // Pushed in reverse so that the first place in the hierarchy is filled first.
        for (int i = woodStockVisualsAll.Count - 1; i >= 0; i--) woodStockVisuals.Push(woodStockVisualsAll[i]);
    }

    protected override void OnTriggerStay(Collider other)
    {
        bool sell = other.tag == SellTag;
        if (!sell && other.tag != StockTag) return;
        // An empty truck is not braked and can drive through the zone.
        if (filledWoodSlots.Count == 0) return;
        // Touching the zone is not enough: the vehicle's origin must be less than 3 units from the
        // centre of the zone's bounds.
        if (Vector3.Distance(transform.position, other.bounds.center) >= HoldDistance) return;
        // Set before the flag check, so the drag is renewed on later calls during a running
        // operation, as long as filled places remain.
        if (Held != null) Held.drag = targetDragValue;
        if (isOperationActive) return;
        isOperationActive = true;
        StartCoroutine(sell ? WoodSellingRoutine() : StartWoodStockingSequenceWithCamera());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.tag != SellTag && other.tag != StockTag) return;
        // An exit can be reported for one collider while other parts of the vehicle are still
        // inside, so the drag is lifted only after the visible parts have left the zone's bounds.
        StartCoroutine(WaitForFullExitBounds(other, () => StartCoroutine(FadeOutTriggerDrag())));
    }

    public IEnumerator WaitForFullExitBounds(Collider trigger, Action callback)
    {
        // Bounds and tag are read up front, so the wait does not touch the trigger again.
        var zone = trigger.bounds;
        string tag = trigger.tag;
        // The set of renderers is fixed here; parts shown later are not tested. With no renderers
        // the vehicle counts as outside at once.
        var renderers = GetComponentsInChildren<Renderer>().Where(r => r.gameObject.activeInHierarchy).ToArray();
        while (true)
        {
            bool overlap = false;
            foreach (var r in renderers)
                if (r.IsAlive() && r.bounds.Intersects(zone)) { overlap = true; break; }
            if (!overlap) break;
            yield return null;
        }
        yield return null;
        callback();
        Debug.Log("✅ Fully exited: " + tag);
    }

    /// <summary>
    /// The drag drops to zero on the first pass rather than gradually. Rewriting it for a second
    /// overrides a value that OnTriggerStay may set in that time.
    /// </summary>
    private IEnumerator FadeOutTriggerDrag()
    {
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            if (Held != null) Held.drag = 0f;
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (Held != null) Held.drag = 0f;
    }

    private void ReleaseHold()
    {
        // released at once: the vehicle may drive off as soon as the camera is back
        if (Held != null) Held.drag = 0f;
    }

    public void StartWoodSellingSequence() => StartCoroutine(CameraFrame(cameraSellViewTarget, SellWoodRoutine()));

    private IEnumerator WoodSellingRoutine()
    {
        yield return CameraFrame(cameraSellViewTarget, SellWoodRoutine());
        // Cleared only after the camera is back, so OnTriggerStay cannot start a second operation
        // during the return move.
        isOperationActive = false;
        ReleaseHold();
    }

    private IEnumerator StartWoodStockingSequenceWithCamera()
    {
        yield return CameraFrame(cameraStockViewTarget, StartWoodStockingSequence());
        isOperationActive = false;
        ReleaseHold();
    }

    private IEnumerator CameraFrame(Transform? view, IEnumerator inner)
    {
        // The follow script is off for the whole sequence, as it would otherwise compete with
        // MoveCamera for the camera's pose.
        if (_cameraFollow != null) _cameraFollow.enabled = false;
        var cam = actualCameraTransform;
        Vector3 fromPos = cam != null ? cam.position : Vector3.Zero;
        Quaternion fromRot = cam != null ? cam.rotation : Quaternion.Identity;
        if (cam != null && view != null) yield return MoveCamera(cam, fromPos, fromRot, view.position, view.rotation, 1f);
        // The unloading begins only here, when its enumerator is first run, and it runs even if
        // there is no camera or view to move to.
        yield return inner;
        yield return new WaitForSeconds(0.5f);
        if (cam != null && view != null) yield return MoveCamera(cam, view.position, view.rotation, fromPos, fromRot, 1f);
        if (_cameraFollow.IsAlive()) _cameraFollow!.enabled = true;
    }

    private static IEnumerator MoveCamera(Transform cam, Vector3 p0, Quaternion r0, Vector3 p1, Quaternion r1, float duration)
    {
        float elapsed = 0f;
        // With a duration of zero the loop is skipped, which also avoids the division, and the
        // camera goes straight to the end pose.
        while (elapsed < duration)
        {
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            // Eases in and out: at t = 0.25 the camera has covered 0.1875 - 0.03125 = 0.156 of the
            // way, at 0.5 exactly half.
            float s = 3f * t * t - 2f * t * t * t;
            if (!cam.IsAlive()) yield break;
            cam.position = p0 + (p1 - p0) * s;
            cam.rotation = Quaternion.Slerp(r0, r1, s);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (!cam.IsAlive()) yield break;
        // The last pass of the loop stops short of s = 1, so the end pose is set exactly here.
        cam.position = p1;
        cam.rotation = r1;
    }

    /// <summary>Detaches a place's log model for its flight out, keeping its world pose.</summary>
    private static (Transform model, Transform? parent, Vector3 local) Detach(WoodStackSlot slot)
    {
        var t = slot.visualObject!.transform;
        // Parent and local position must be read before the detaching, after which localPosition
        // refers to the world.
        var parent = t.parent;
        var local = t.localPosition;
        t.SetParent(null, true);
        slot.visualObject.SetActive(true);
        return (t, parent, local);
    }

    private static void PutBack(Transform model, Transform? parent, Vector3 local)
    {
        if (!model.IsAlive()) return;
        model.SetParent(parent, false);
        // Only valid after the reparenting, because the position is relative to the old parent.
        model.localPosition = local;
        model.gameObject.SetActive(false);
    }

    public IEnumerator SellWoodRoutine()
    {
        if (filledWoodSlots.Count == 0)
        {
            Debug.Log("❌ No wood logs to sell.");
            yield break;
        }
        var target = woodSellTargetPoint != null ? woodSellTargetPoint.position : transform.position;
        // A copy, because filledWoodSlots shrinks during the loop. A log that lands in the truck
        // meanwhile is not in the copy and stays for the next sale.
        var places = filledWoodSlots.ToList();
        for (int i = places.Count - 1; i >= 0; i--)
        {
            var slot = places[i];
            if (slot.visualObject.IsAlive())
            {
                var (model, parent, local) = Detach(slot);
                var seq = DOTween.Sequence();
                seq.Append(model.DOJump(target, 4f, 1, 0.2f).SetEase(Ease.OutQuad));
                // Effect, factory punch and the return of the model happen on landing; the
                // bookkeeping below follows once the sequence has completed.
                seq.OnComplete(() =>
                {
                    if (woodSellParticle != null)
                    {
                        woodSellParticle.transform.position = target;
                        woodSellParticle.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                        woodSellParticle.Play();
                    }
                    PunchFactoryScale();
                    PutBack(model, parent, local);
                });
                yield return seq.WaitForCompletion();
            }
            slot.isFilled = false;
            // Emptying from the end restores the filling order: places A, B, C are pushed as C, B,
            // A, so A is again the next to fill.
            woodStackSlots.Push(slot);
            filledWoodSlots.Remove(slot);
            currentTruckLogCount--;
            SaveGameData();
            yield return new WaitForSeconds(sellDelayBetweenLogs);
        }
        Debug.Log($"🌟 Sold {places.Count} wood logs.");
    }

    public void PunchFactoryScale()
    {
        if (factoryTransform == null) return;
        var s = factoryTransform.localScale;
        // The punch follows the factory's current scale: at scale 2 it is 0.2 sideways and 0.04 in
        // height.
        factoryTransform.DOPunchScale(new Vector3(s.X * 0.1f, s.Y * 0.02f, s.Z * 0.1f), 0.3f, 10, 1f);
    }

    public IEnumerator StartWoodStockingSequence()
    {
        // The smaller side decides: with 8 filled places and 5 free stock places, indexes 7 down
        // to 3 are moved and three logs stay in the truck.
        int n = Math.Min(filledWoodSlots.Count, woodStockVisuals.Count);
        int i = filledWoodSlots.Count - 1;
        int moved = 0;
        while (n > 0 && i >= 0)
        {
            var slot = filledWoodSlots[i];
            // The place leaves the filled list at launch but becomes free only on landing, so no
            // new log can be sent to it while its model is away.
            filledWoodSlots.RemoveAt(i);
            currentTruckLogCount--;
            var place = woodStockVisuals.Pop();
            var landing = place.transform.position;
            moved++;
            if (slot.visualObject.IsAlive())
            {
                var (model, parent, local) = Detach(slot);
                var seq = DOTween.Sequence();
                // The jump takes 0.4 seconds and is not awaited; with the default delay of 0.2 the
                // next log starts while this one is still in the air.
                seq.Append(model.DOJump(landing, 4f, 1, 0.4f).SetEase(Ease.OutQuad));
                seq.OnComplete(() =>
                {
                    if (place.IsAlive()) place.SetActive(true);
                    PutBack(model, parent, local);
                    slot.isFilled = false;
                    woodStackSlots.Push(slot);
                    SaveGameData();
                });
            }
            else
            {
                // Without a live model there is no flight, but the same bookkeeping is done at
                // once.
                place.SetActive(true);
                slot.isFilled = false;
                woodStackSlots.Push(slot);
                SaveGameData();
            }
            yield return new WaitForSeconds(sellDelayBetweenLogs);
            n--;
            i--;
        }
        if (Held != null) Held.drag = 0f;
        if (moved > 0) Debug.Log($"🎯 Stocked {moved} wood logs.");
    }
}
