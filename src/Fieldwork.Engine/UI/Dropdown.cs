/*
 * Keeps a chosen index into a list of options and mirrors that option in an optional caption text
 * and image. A left click builds the open list from scratch as new objects under the root canvas:
 * first a transparent full-canvas blocker, then the panel with one button per option. Item buttons
 * set the value and then hide the list, while the blocker only hides it. Hiding destroys both
 * objects, so nothing is reused between openings and the items reflect the options as they were
 * when the list opened.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A drop-down list of text options. <see cref="value"/> is the chosen index (clamped to the options);
/// <see cref="onValueChanged"/> runs when it changes. A click opens the list below the control, on top of
/// its canvas; choosing an item sets the value and closes it, and a click anywhere else closes it too.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text = "", Sprite? image = null) { this.text = text; this.image = image; }
    }

    public class DropdownEvent : SceneEvent<int> { }

    private int _value;
    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards,
    /// as AddOptions and ClearOptions do.
    /// </summary>
    public List<OptionData> options { get; set; } = new();
    public Text? captionText;
    public Image? captionImage;
    public DropdownEvent onValueChanged { get; set; } = new();
    /// <summary>Colours of the opened list.</summary>
    public Color listColor = new(1, 1, 1, 1);
    public Color itemTextColor = new(0.2f, 0.2f, 0.2f, 1);

    private GameObject? _list;
    private GameObject? _blocker;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>
    /// Clamps before comparing, so with three options an input of 7 becomes 2, and a repeat of the
    /// current index returns without refresh or event. An empty list forces 0. The caption is
    /// refreshed before listeners run, so they see it up to date.
    /// </summary>
    private void Set(int input, bool send)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (send) onValueChanged.Invoke(_value);
    }

    public bool IsExpanded => _list.IsAlive();

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(List<OptionData> data) { options.AddRange(data); RefreshShownValue(); }
    /// <summary>
    /// Resets the index directly, so onValueChanged does not run.
    /// </summary>
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // The index can fall outside the list when options are removed directly; the caption is
        // then blanked instead of throwing.
        var data = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText.IsAlive()) captionText.text = data?.text ?? "";
        if (captionImage.IsAlive())
        {
            captionImage.sprite = data?.image;
            // An image without a sprite would draw as a plain coloured rectangle, so it is
            // disabled.
            captionImage.enabled = data?.image != null;
        }
    }

    /// <summary>
    /// Needed for the initial caption, because setting the value to its default of 0 returns early
    /// without a refresh.
    /// </summary>
    protected override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Show();
    }

    /// <summary>Opens the list (when active, interactable and not already open).</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var root = UISystem.RootCanvasOf(transform);
        if (root == null) return;
        var rootRect = root.rectTransform;
        var own = (RectTransform)transform;

        // a transparent full-canvas blocker closes the list on a click outside it
        _blocker = new GameObject("Blocker", typeof(RectTransform));
        var brt = (RectTransform)_blocker.transform;
        brt.SetParent(rootRect, false);
        brt.anchorMin = Vector2.Zero; brt.anchorMax = Vector2.One; brt.sizeDelta = Vector2.Zero; brt.anchoredPosition = Vector2.Zero;
        var bimg = _blocker.AddComponent<Image>();
        bimg.color = Color.clear;
        var bbtn = _blocker.AddComponent<Button>();
        bbtn.transition = Transition.None;
        bbtn.onClick.AddListener(Hide);

        var r = own.rect;
        // Converts the control's size into root canvas units: a 160-wide control under a parent
        // scaled by 2 gives a 320-wide list. The X ratio also scales the height, which assumes
        // uniform scaling.
        float scale = rootRect.lossyScale.X != 0 ? own.lossyScale.X / rootRect.lossyScale.X : 1f;
        float width = r.width * scale, itemHeight = r.height * scale;
        _list = new GameObject("Dropdown List", typeof(RectTransform));
        var lrt = (RectTransform)_list.transform;
        // Parented after the blocker, since graphics draw in hierarchy order and the list must lie
        // above it to receive clicks.
        lrt.SetParent(rootRect, false);
        lrt.pivot = new Vector2(0.5f, 1f);
        lrt.sizeDelta = new Vector2(width, itemHeight * options.Count);
        // With the pivot at the top centre, this hangs the list from the middle of the control's
        // bottom edge.
        lrt.position = own.TransformPoint(new Vector3(r.center.X, r.yMin, 0));
        _list.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            // The lambda below needs its own copy; the loop variable is shared and would equal
            // options.Count by the time of a click.
            int index = i;
            var item = new GameObject($"Item {i}: {options[i].text}", typeof(RectTransform));
            var irt = (RectTransform)item.transform;
            irt.SetParent(lrt, false);
            irt.anchorMin = new Vector2(0, 1); irt.anchorMax = new Vector2(1, 1); irt.pivot = new Vector2(0.5f, 1f);
            irt.sizeDelta = new Vector2(0, itemHeight);
            // Items stack down from the top edge: at height 30, item 2 sits at -60.
            irt.anchoredPosition = new Vector2(0, -itemHeight * i);
            var img = item.AddComponent<Image>();
            img.color = i == _value ? new Color(0.85f, 0.9f, 1f, 1f) : listColor;
            var btn = item.AddComponent<Button>();
            // Listeners run while the list is still open. Picking the current item only closes it.
            btn.onClick.AddListener(() => { value = index; Hide(); });

            var label = new GameObject("Item Label", typeof(RectTransform));
            var trt = (RectTransform)label.transform;
            trt.SetParent(irt, false);
            // Around the default centred pivot, -20 leaves a margin of 10 units on each side.
            trt.anchorMin = Vector2.Zero; trt.anchorMax = Vector2.One; trt.sizeDelta = new Vector2(-20, 0);
            var tx = label.AddComponent<Text>();
            tx.text = options[i].text;
            tx.color = itemTextColor;
            tx.alignment = TextAnchor.MiddleLeft;
            tx.fontSize = captionText.IsAlive() ? captionText.fontSize : 14;
            tx.raycastTarget = false;
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Can be called when nothing is open. Clearing the fields makes IsExpanded false at once.
        if (_list.IsAlive()) Destroy(_list);
        if (_blocker.IsAlive()) Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    protected override void OnDisable()
    {
        // The list and blocker live under the root canvas, not under this control, so disabling
        // the control would otherwise leave them on screen.
        Hide();
        base.OnDisable();
    }
}
