/// <summary>A stack of trees taken from the children of this object's first child.</summary>
public class TreeManager : Behaviour
{
    public Stack<GameObject> treesStack = new();

    protected override void Start() => LoadAllTreesFromFirstChild();

    public void LoadAllTreesFromFirstChild()
    {
        // Clearing first makes a reload replace the stack instead of adding the same trees twice.
        treesStack.Clear();
        if (transform.childCount == 0)
        {
            Debug.LogWarning("TreeManager: No children found on this parent.");
            return;
        }
        var first = transform.GetChild(0);
        // Trees are pushed in child order, so GetNextTree hands them out backwards: active
        // children A, B, C come back as C, B, A. An inactive first child yields an empty stack,
        // since activeInHierarchy also depends on the parents.
        foreach (var child in first.Children().ToArray())
            if (child.gameObject.activeInHierarchy) treesStack.Push(child.gameObject);
        Debug.Log($"TreeManager: Loaded {treesStack.Count} trees from '{first.name}'.");
    }

    public GameObject? GetNextTree()
    {
        if (treesStack.Count > 0) return treesStack.Pop();
        Debug.LogWarning("TreeManager: No more trees in the stack!");
        return null;
    }
}
