/*
 * Takes a snapshot of the source's children at start, then runs a single coroutine that flies each
 * bundle to the next free cell. The shared cursor currentCol, currentRow and currentHeight names
 * that cell and moves on only after a bundle has settled.
 */
using System.Collections;

/// <summary>When started, moves every bundle under <see cref="sourcePoint"/>, one after another, onto a grid at
/// <see cref="destinationPoint"/> (columns, then rows, then as many layers as it takes).</summary>
public class BundleTransferController : Behaviour
{
    public Transform? sourcePoint;
    public Transform? destinationPoint;
    public AudioSource? audioSource;
    public AudioClip? stackSound;
    public float bundleSpacing = 0.3f;
    public int maxCols = 5;
    public int maxRows = 3;
    /// <summary>Not a bound: layers grow as needed.</summary>
    public int maxHeights = 3;
    public float moveDelay = 0.3f;
    public List<Transform> bundles = new();
    public int currentCol;
    public int currentRow;
    public int currentHeight;

    protected override void Start()
    {
        // The list is copied first because stacking detaches the bundles, which would shift the
        // source's child indices during the loop.
        bundles = new List<Transform>();
        if (sourcePoint != null)
            for (int i = 0; i < sourcePoint.childCount; i++) bundles.Add(sourcePoint.GetChild(i));
        StartCoroutine(StackBundles());
    }

    public IEnumerator StackBundles()
    {
        if (destinationPoint == null) yield break;
        foreach (var b in bundles)
        {
            if (!b.IsAlive() || !destinationPoint.IsAlive()) continue;
            // Column, layer and row map to x, y and z. With the defaults a layer holds 15 bundles,
            // so the 17th gets column 1, row 0, layer 1 and the offset (0.3, 0.3, 0).
            var offset = new Vector3(currentCol * bundleSpacing, currentHeight * bundleSpacing, currentRow * bundleSpacing);
            b.SetParent(null, true);
            var scale = b.localScale;
            var jump = b.DOJump(destinationPoint.TransformPoint(offset), 3f, 1, 0.35f).SetEase(Ease.OutQuad);
            var flip = b.DORotate(new Vector3(360f, 0f, 0f), 0.4f, RotateMode.FastBeyond360);
            b.DOScale(scale * 1.2f, 0.4f).SetLoops(2, LoopType.Yoyo);
            if (audioSource != null && stackSound != null) audioSource.PlayOneShot(stackSound);
            yield return new WaitForSeconds(moveDelay);
            // A bundle lost in flight leaves the cursor alone, so the next one takes its cell.
            if (!b.IsAlive() || !destinationPoint.IsAlive()) continue;
            // it settles into its cell; the scale pulse plays on
            jump.Kill();
            // Both tweens outlast the default 0.3 s delay and would otherwise overwrite the final
            // pose set below.
            flip.Kill();
            b.SetParent(destinationPoint, false);
            b.localPosition = offset;
            b.localRotation = Quaternion.Identity;
            currentCol++;
            if (currentCol >= maxCols)
            {
                currentCol = 0;
                currentRow++;
                if (currentRow >= maxRows)
                {
                    currentRow = 0;
                    currentHeight++;
                }
            }
        }
    }
}
