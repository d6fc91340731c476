/// <summary>A burst of little pictures flying out from the middle each time its object is shown: the menu's
/// claim particles.</summary>
public class ClaimBurst : Behaviour
{
    public float radius = 260f;
    public float seconds = 0.7f;

    protected override void OnEnable()
    {
        int n = transform.childCount;
        for (int i = 0; i < n; i++)
        {
            if (transform.GetChild(i) is not RectTransform piece) continue;
            piece.DOKill();
            float angle = MathF.PI * 2f * i / Math.Max(1, n) + 0.3f;
            float reach = radius * (0.6f + 0.4f * ((i * 7) % 5) / 4f);
            piece.anchoredPosition = Vector2.Zero;
            piece.localScale = new Vector3(0.3f, 0.3f, 1f);
            piece.DOAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, seconds).SetEase(Ease.OutQuad);
            piece.DOScale(1f, seconds * 0.5f).SetEase(Ease.OutBack);
        }
    }
}
