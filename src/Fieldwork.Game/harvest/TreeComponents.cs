/*
 * Holds two components that do not call each other. TreeCuttable animates one tree's visual in a
 * coroutine over many frames, then destroys the tree's object. TreeManager collects active tree
 * objects at start and hands them out one at a time; its caller decides what happens to them.
 */
using System.Collections;

/// <summary>A tree that shakes, falls over and is removed when <see cref="CutTree"/> is called.</summary>
public class TreeCuttable : Behaviour
{
    public Transform? treeVisual;
    public float shakeDuration = 1f;
    public float shakeIntensity = 5f;
    public float fallAngle = 90f;
    public float fallDuration = 0.6f;
    public Vector3 fallDirection = new(0f, 0f, 1f);
    private bool isCutting;

    public void CutTree()
    {
        // isCutting is not reset afterwards, so repeated calls cannot start a second animation on
        // the same visual.
        if (isCutting || treeVisual == null) return;
        isCutting = true;
        StartCoroutine(ShakeAndFallRoutine());
    }

    private IEnumerator ShakeAndFallRoutine()
    {
        var visual = treeVisual!;
        var r0 = visual.localRotation;
        float elapsed = 0f;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.deltaTime;
            // The swing fades linearly: with intensity 5 and duration 1, it is 2.5 degrees at 0.5
            // seconds. A zero duration skips the loop, so the division is not reached.
            float a = shakeIntensity * (1f - elapsed / shakeDuration);
            if (!visual.IsAlive()) yield break;
            visual.localRotation = r0 * Quaternion.Euler(MathF.Sin(30f * elapsed) * a, 0f, MathF.Cos(35f * elapsed) * a);
            yield return null;
        }
        if (!visual.IsAlive()) yield break;
        // The last shake frame rarely ends exactly upright, so the starting rotation is put back
        // before the fall.
        visual.localRotation = r0;
        // Normalizing a zero-length vector would give NaN components; a near-zero direction
        // becomes zero instead, which makes the target the identity rotation.
        var dir = fallDirection.Length() > 1e-5f ? Vector3.Normalize(fallDirection) : Vector3.Zero;
        var e = dir * fallAngle;
        var target = Quaternion.Euler(e.X, e.Y, e.Z);
        elapsed = 0f;
        while (elapsed < fallDuration)
        {
            elapsed += Time.deltaTime;
            if (!visual.IsAlive()) yield break;
            visual.localRotation = Quaternion.Slerp(r0, target, Math.Min(1f, elapsed / fallDuration));
            yield return null;
        }
        if (visual.IsAlive()) visual.localRotation = target;
        yield return new WaitForSeconds(0.3f);
        EngineObject.Destroy(gameObject);
    }
}

/// <summary>A stack of trees taken from the children of this object's first child.</summary>
public class TreeManager : Behaviour
{
    public Stack<GameObject> treesStack = new();

    protected override void Start() => LoadAllTreesFromFirstChild();

    public void LoadAllTreesFromFirstChild()
    {
        treesStack.Clear();
        if (transform.childCount == 0)
        {
            Debug.LogWarning("TreeManager: No children found on this parent.");
            return;
        }
        var first = transform.GetChild(0);
        // Later children end up on top, so trees A, B, C are handed out as C, B, A.
        foreach (var child in first.Children().ToArray())
            if (child.gameObject.activeInHierarchy) treesStack.Push(child.gameObject);
        Debug.Log($"TreeManager: Loaded {treesStack.Count} trees from '{first.name}'.");
    }

    /// <summary>
    /// Removes the tree from the stack without changing the object; returns null once the stack is
    /// empty, until the trees are loaded again.
    /// </summary>
    public GameObject? GetNextTree()
    {
        if (treesStack.Count > 0) return treesStack.Pop();
        Debug.LogWarning("TreeManager: No more trees in the stack!");
        return null;
    }
}
