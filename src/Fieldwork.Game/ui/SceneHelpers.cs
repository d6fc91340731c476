using System.Collections;
using System.Globalization;

/// <summary>
/// The panel, reward and scene-switch routines every scene controller carries. A controller owns one instance,
/// made with its own <see cref="SceneHelperSettings"/>; routines run on the controller, so they end with it.
/// The public fields are the controller's tunables and references, set by the scene content.
/// </summary>
public sealed class SceneHelpers
{
    /// <summary>What the routines need of the cross-scene XP system; it registers itself in <see cref="xpSystem"/>.</summary>
    public interface IXpSystem
    {
        void SetXpPanelVisible(bool visible);
        void GamePlayPosition();
        void AddXP(int xp);
        void ShowStarsImage();
    }

    /// <summary>The XP system of this run, if one has started; tested for life before each use.</summary>
    public static IXpSystem? xpSystem;

    public float duration = 0.5f;
    public float moveDistance = 100f;
    /// <summary>Resting anchored position of the content of the panel opened last (z is 0).</summary>
    public Vector3 originalPos;
    public int incrementAmount;
    public float incrementSpeed;
    public int totalCash;
    public Loading? loading;
    /// <summary>The vehicle package's on-screen buttons whose gas and brake the latches hold down.</summary>
    public MobileButtons? vehmobileBtn;
    /// <summary>The car <see cref="StopCar"/> stops and frees.</summary>
    public CarController? drivenCar;
    /// <summary>The controller's wallet labels refreshed by the count-up; unset entries are skipped.</summary>
    public Text?[] coinTexts = Array.Empty<Text?>();

    public readonly SceneHelperSettings settings;
    private readonly Behaviour _owner;
    // First-seen resting position of each glided content, so an open that interrupts a glide does not take
    // the displaced position as its resting one.
    private readonly Dictionary<RectTransform, Vector2> _resting = new();
    private readonly Dictionary<RectTransform, Sequence> _glides = new();

    public SceneHelpers(Behaviour owner, SceneHelperSettings settings)
    {
        _owner = owner;
        this.settings = settings;
        incrementAmount = settings.IncrementAmount;
        incrementSpeed = settings.IncrementSpeed;
    }

    /// <summary>The controller the routines run on.</summary>
    public Behaviour owner => _owner;

    private static IXpSystem? LiveXp => xpSystem is EngineObject o ? (o.IsAlive() ? xpSystem : null) : xpSystem;

    public void PlayVibration()
    {
        if (DataHandler.IsOn(DataHandler.vibrate)) Haptics.Medium();
    }

    public void OpenPanelGlide(GameObject parent)
    {
        if (settings.XpPanelFollowsGlide) LiveXp?.SetXpPanelVisible(false);
        if (settings.HapticOnGlide) PlayVibration();

        var child = parent.transform.childCount > 0 ? parent.transform.GetChild(0) : null;
        var rect = child as RectTransform;
        var group = child?.gameObject.GetComponent<CanvasGroup>();
        if (rect != null)
        {
            StopGlide(rect, group);
            if (!_resting.TryGetValue(rect, out var rest)) _resting[rect] = rest = rect.anchoredPosition;
            originalPos = new Vector3(rest.X, rest.Y, 0f);
        }

        parent.SetActive(true);
        if (group != null) group.alpha = 0f;
        if (rect != null) rect.anchoredPosition = new Vector2(originalPos.X, originalPos.Y - moveDistance);

        var seq = DOTween.Sequence();
        if (group != null) seq.Join(group.DOFade(1f, duration));
        if (rect != null)
        {
            seq.Join(rect.DOAnchorPosY(originalPos.Y, duration));
            _glides[rect] = seq;
        }
    }

    public void ClosePanelGlide(GameObject parent)
    {
        if (settings.ResetTimeScaleOnClose) Time.timeScale = 1f;
        if (settings.HapticOnGlide) PlayVibration();
        if (settings.XpPanelFollowsGlide) LiveXp?.SetXpPanelVisible(true);

        var child = parent.transform.childCount > 0 ? parent.transform.GetChild(0) : null;
        var rect = child as RectTransform;
        var group = child?.gameObject.GetComponent<CanvasGroup>();
        if (rect == null || group == null) return;

        StopGlide(rect, group);
        var seq = DOTween.Sequence();
        seq.Append(group.DOFade(0f, duration));
        seq.Join(rect.DOAnchorPosY(originalPos.Y - moveDistance, duration));
        seq.OnComplete(() =>
        {
            parent.SetActive(false);
            rect.anchoredPosition = new Vector2(originalPos.X, originalPos.Y);
        });
        _glides[rect] = seq;
    }

    private void StopGlide(RectTransform rect, CanvasGroup? group)
    {
        if (_glides.Remove(rect, out var running)) running.Kill();
        group?.DOKill();
        rect.DOKill();
    }

    public void PlayAnimPanel(Transform myPanel)
    {
        myPanel.gameObject.SetActive(true);
        if (myPanel.childCount == 0)
        {
            Debug.LogError($"{myPanel.gameObject.name}: a result panel needs its content as first child.");
            return;
        }
        var child = myPanel.GetChild(0);
        var group = child.gameObject.GetComponent<CanvasGroup>() ?? child.gameObject.AddComponent<CanvasGroup>();
        child.localScale = Vector3.One;
        group.alpha = 0f;

        group.DOFade(1f, 0.5f).SetEase(Ease.OutQuad)
            .OnComplete(() => child.DOScale(1.1f, 0.25f).SetLoops(2, LoopType.Yoyo));
        if (settings.DropInResultPanel)
        {
            float restY = myPanel.position.Y;
            var p = child.position;
            child.position = new Vector3(p.X, restY + 400f, p.Z);
            child.DOMoveY(restY, 0.5f).SetEase(Ease.OutQuad).SetUpdate(true);
        }
        _owner.StartCoroutine(PanelDataAnim(myPanel));
    }

    public IEnumerator PanelDataAnim(Transform myPanel)
    {
        var data = myPanel.gameObject.GetComponent<PanelData>();
        if (data == null)
        {
            Debug.LogError($"{myPanel.gameObject.name}: no PanelData, so the header, stars and bars are not revealed.");
            yield break;
        }

        data.headerBarParent?.gameObject.SetActive(false);
        if (data.starsParent != null)
            for (int i = 0; i < data.starsParent.childCount; i++) data.starsParent.GetChild(i).gameObject.SetActive(false);
        data.barsParent?.gameObject.SetActive(false);

        yield return new WaitForSeconds(1f);
        data.headerBarParent?.gameObject.SetActive(true);

        if (data.starsParent != null)
        {
            for (int i = 0; i < data.starsParent.childCount; i++)
            {
                var star = data.starsParent.GetChild(i);
                star.gameObject.SetActive(true);
                star.localScale = new Vector3(3f, 3f, 3f);
                star.DOScale(1f, 0.35f).SetEase(Ease.OutBounce);
                yield return new WaitForSeconds(0.2f);
            }
        }

        yield return new WaitForSeconds(0.2f);
        data.barsParent?.gameObject.SetActive(true);
    }

    /// <summary>Switches to entry <paramref name="sceneNo"/> of the scene's loading list after a short pause.</summary>
    public IEnumerator SceneLoader(int sceneNo)
    {
        LiveXp?.SetXpPanelVisible(false);
        yield return new WaitForSeconds(0.2f);
        ShowLoading(sceneNo);
    }

    /// <summary>Hands <paramref name="sceneNo"/> to the loading screen and shows it.</summary>
    public void ShowLoading(int sceneNo)
    {
        if (loading == null)
        {
            Debug.LogError($"{_owner.gameObject.name}: no loading screen set; cannot switch scenes.");
            return;
        }
        loading.sceneNo = sceneNo;
        loading.gameObject.SetActive(true);
    }

    public void TotalCoins(int coinsToAdd)
    {
        totalCash = DataHandler.GetIntPrefs(DataHandler.coins);
        _owner.StartCoroutine(AddCoinsIncrementallyInTotalCoins(coinsToAdd));
    }

    public IEnumerator AddCoinsIncrementallyInTotalCoins(int coinsToAdd)
    {
        yield return new WaitForSeconds(1f);
        // A step below 1 would never reach the total.
        int stepSize = Math.Max(1, incrementAmount);
        var wait = new WaitForSeconds(incrementSpeed);
        int added = 0;
        while (added < coinsToAdd)
        {
            int step = Math.Min(stepSize, coinsToAdd - added);
            added += step;
            // Credit the wallet as stored now, so what others credit or spend meanwhile is kept.
            totalCash = DataHandler.AddCoins(step);
            string shown = totalCash.ToString(CultureInfo.InvariantCulture);
            foreach (var label in coinTexts)
                if (label != null) label.text = shown;
            yield return wait;
        }
    }

    public void ApplyRace() => Latch(gas: true);

    public void ApplyBrake() => Latch(gas: false);

    private void Latch(bool gas)
    {
        var gasButton = vehmobileBtn != null ? vehmobileBtn.gasButton : null;
        var brakeButton = vehmobileBtn != null ? vehmobileBtn.brakeButton : null;
        if (gasButton == null || brakeButton == null)
        {
            Debug.LogError($"{_owner.gameObject.name}: the vehicle's gas and brake buttons are not set; the pedal latch is skipped.");
            return;
        }
        brakeButton.pressed = !gas;
        gasButton.pressed = gas;
    }

    public void StopCar(bool isStop)
    {
        if (drivenCar == null)
        {
            Debug.LogError($"{_owner.gameObject.name}: no driven car set; cannot stop or free it.");
            return;
        }
        if (isStop)
        {
            drivenCar.KillEngine();
            drivenCar.canControl = false;
            if (drivenCar.rigid != null)
            {
                drivenCar.rigid.velocity = Vector3.Zero;
                drivenCar.rigid.angularVelocity = Vector3.Zero;
            }
        }
        else
        {
            drivenCar.canControl = true;
            drivenCar.StartEngine();
        }
    }

    /// <summary>The fail panel a second after a failure.</summary>
    public IEnumerator WaitToFail(GameObject failPanel)
    {
        yield return new WaitForSeconds(1f);
        OpenPanelGlide(failPanel);
    }

    /// <summary>
    /// The win reveal: the controller's reward step, then a second apart the win panel, the XP panel and the XP
    /// (skipped without an XP system), then the controller's own closing steps.
    /// </summary>
    public IEnumerator WaitToWin(GameObject winPanel, int xp, Action? reward = null, Action? afterXp = null)
    {
        reward?.Invoke();
        yield return new WaitForSeconds(1f);
        OpenPanelGlide(winPanel);
        yield return new WaitForSeconds(1f);
        if (LiveXp is { } shown)
        {
            shown.SetXpPanelVisible(true);
            shown.GamePlayPosition();
            yield return new WaitForSeconds(1f);
            if (LiveXp is { } live)
            {
                live.AddXP(xp);
                live.ShowStarsImage();
            }
        }
        afterXp?.Invoke();
    }

    /// <summary>Sets the controller's sources to its start-up volumes (unset sources are skipped).</summary>
    public void ApplyStartupVolumes(AudioSource? effects, AudioSource? music)
    {
        if (effects != null && StartupEffectsVolume() is { } fx) effects.volume = fx;
        if (music != null && StartupMusicVolume() is { } mus) music.volume = mus;
    }

    /// <summary>Start-up volumes: effects at the controller's level and music at its level, each 0 while its
    /// off flag is set. Null when the controller sets none.</summary>
    public float? StartupEffectsVolume() =>
        settings.EffectsVolume is { } v ? (DataHandler.SoundOn ? v : 0f) : null;

    public float? StartupMusicVolume() =>
        settings.MusicVolume is { } v ? (DataHandler.IsOn(DataHandler.music) ? v : 0f) : null;
}
