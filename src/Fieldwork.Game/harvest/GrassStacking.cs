/*
 * Spawns a bundle at a cut and glides it to a slot above the player's back. StackGrass creates the
 * bundle, starts its coroutine and lists it; the coroutine turns the bundle's place in that shared
 * list into a height.
 */
using System.Collections;

/// <summary>Stacks bundles made at a cut position onto the player's back, 2 m per second.</summary>
public class GrassStacking : Behaviour
{
    public Prefab? grassBundlePrefab;
    public Transform? playerBack;
    public float stackHeight = 0.3f;
    public List<GameObject> grassBundles = new();

    public void StackGrass(Vector3 cutPosition)
    {
        if (grassBundlePrefab == null || playerBack == null) return;
        var bundle = EngineObject.Instantiate(grassBundlePrefab, cutPosition, Quaternion.Identity);
        StartCoroutine(MoveToPlayerBack(bundle));
        grassBundles.Add(bundle);
    }

    public IEnumerator MoveToPlayerBack(GameObject bundle)
    {
        var start = bundle.transform.position;
        int before = grassBundles.IndexOf(bundle);
        // Not listed yet if the coroutine runs before StackGrass adds it; the count is then the
        // index it will get. Index 2 gives 0.6 above the back.
        if (before < 0) before = grassBundles.Count;
        var end = playerBack!.position + new Vector3(0f, stackHeight * before, 0f);
        float length = Vector3.Distance(start, end);
        float elapsed = 0f;
        while (bundle.IsAlive() && Vector3.Distance(bundle.transform.position, end) > 0.1f)
        {
            // Over a length of 4, k is 0.5 after 1 s and 1 after 2 s.
            float k = length > 0f ? Math.Clamp(elapsed * 2f / length, 0f, 1f) : 1f;
            bundle.transform.position = Vector3.Lerp(start, end, k);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The loop stops within 0.1 of the slot, so the last gap is closed here.
        if (bundle.IsAlive()) bundle.transform.position = end;
    }
}
