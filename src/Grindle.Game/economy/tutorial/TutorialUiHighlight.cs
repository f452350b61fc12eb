/*
 * Draws attention to one UI element by pulsing its scale and, when a fade is asked for, by giving
 * it and its companions a canvas sorted above a dark overlay. The button methods turn buttons into
 * rects and end in the three-argument Highlight, which clears the previous highlight, records the
 * new target and starts the pulse that LateUpdate advances. Clear is the counterpart that puts
 * scale, sorting and components back from the recorded state. That state describes one highlight
 * at a time, so Clear has to run before any of it is overwritten.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.Tweening;
using Grindle.Engine.UI;

namespace Grindle.Economy.Tutorial;

/// <summary>
/// Points the new player at one on-screen button: an optional dark full-screen overlay that swallows
/// clicks, the button (and a few companions) lifted above it so only they stay bright and clickable,
/// and an endless breathing pulse on real time so it runs while the game is paused. Everything it
/// changes on other elements is recorded and put back on <see cref="Clear"/>; components it had to add
/// it removes again at once, the hit component before the canvas it belongs to.
/// </summary>
public sealed class TutorialUiHighlight : Component
{
    public Image? fadeImage;
    public Color fadeColor = new(0f, 0f, 0f, 0.7f);
    public float zoomScale = 1.12f;
    public float zoomSeconds = 0.4f;
    /// <summary>
    /// Must stay below highlightSortOrder (100 against 200 by default), or the raised elements
    /// would no longer sort above the overlay.
    /// </summary>
    public int fadeSortOrder = 100;
    public int highlightSortOrder = 200;

    private RectTransform? _raised;
    /// <summary>
    /// Scale the target had before pulsing. Each pulse step is computed from it and Clear writes it
    /// back.
    /// </summary>
    private Vector3 _raisedBaseScale = Vector3.One;
    private bool _fadeOn;
    // The breathing pulse, advanced here on real time: a tween object per highlight was garbage at every step.
    private bool _pulsing;
    private float _pulseElapsed;
    private Canvas? _fadeCanvas;
    private UiRaycaster? _fadeRaycaster;
    private Canvas? _raisedCanvas;
    private UiRaycaster? _raisedRaycaster;
    /// <summary>
    /// True when the canvas was added here, so Strip destroys it; false when the element already
    /// had one, so Strip restores the two saved sorting values instead.
    /// </summary>
    private bool _ownedRaisedCanvas;
    private bool _ownedRaisedRaycaster;
    private int _savedSort;
    private bool _savedOverride;
    private readonly List<RaisedCompanion> _companions = new(2);
    private readonly Stack<RaisedCompanion> _spareCompanions = new(new[] { new RaisedCompanion(), new RaisedCompanion() });
    /// <summary>
    /// Scratch list refilled by each HighlightButton call. Highlight reads it during the call and
    /// keeps no reference to it.
    /// </summary>
    private readonly List<RectTransform?> _buttonRects = new(2);

    public bool IsHighlighting => _raised is not null;
    public RectTransform? Raised => _raised;
    public IReadOnlyList<RaisedCompanion> Companions => _companions;
    public bool IsPulsing => _pulsing;

    protected override void OnDisable() => Clear(true);

    protected override void OnDestroy() => Clear(true);

    /// <summary>
    /// A null image keeps the overlay already assigned, which is still prepared and then hidden
    /// until a highlight asks for it.
    /// </summary>
    public void BindFade(Image? image)
    {
        if (image is not null) fadeImage = image;
        PrepareFadeOverlay();
        if (fadeImage is not null && EngineObject.Exists(fadeImage) && fadeImage.Node.ActiveSelf) fadeImage.Node.SetActive(false);
    }

    /// <summary>
    /// Reuses the overlay's canvas and raycaster or adds them, so repeated calls add no duplicates.
    /// Clear leaves these components in place and just deactivates the node.
    /// </summary>
    private void PrepareFadeOverlay()
    {
        if (fadeImage is null || !EngineObject.Exists(fadeImage)) return;
        fadeImage.Color = fadeColor;
        fadeImage.RaycastTarget = true;
        var node = fadeImage.Node;
        _fadeCanvas = node.GetComponent<Canvas>() ?? node.AddComponent<Canvas>();
        _fadeCanvas.OverrideSorting = true;
        _fadeCanvas.SortingOrder = fadeSortOrder;
        _fadeRaycaster = node.GetComponent<UiRaycaster>() ?? node.AddComponent<UiRaycaster>();
    }

    public void HighlightButton(Button? button, bool useFade) => HighlightButton(button, useFade, null);

    /// <summary>
    /// Highlights <paramref name="button"/>, lifting <paramref name="alsoRaise"/> above the overlay with it;
    /// missing companions are dropped. The caller may pass the same list every frame: nothing is allocated.
    /// </summary>
    public void HighlightButton(Button? button, bool useFade, IReadOnlyList<Button?>? alsoRaise)
    {
        if (button is null || !EngineObject.Exists(button))
        {
            Clear(true);
            return;
        }
        _buttonRects.Clear();
        if (alsoRaise is not null)
            for (int i = 0; i < alsoRaise.Count; i++)
            {
                var b = alsoRaise[i];
                if (b is not null && EngineObject.Exists(b)) _buttonRects.Add(RectOf(b.Node));
            }
        // An empty result is passed as null, which CompanionsMatch treats as "no companions
        // recorded".
        Highlight(RectOf(button.Node), useFade, _buttonRects.Count > 0 ? _buttonRects : null);
    }

    public void Pulse(RectTransform? target) => Highlight(target, false);

    public void PulseButton(Button? button)
    {
        if (button is null || !EngineObject.Exists(button)) Clear(true);
        else Highlight(RectOf(button.Node), false);
    }

    public void Highlight(RectTransform? target, bool useFade) => Highlight(target, useFade, null);

    public void Highlight(RectTransform? target, bool useFade, IReadOnlyList<RectTransform?>? alsoRaise)
    {
        if (target is null || !EngineObject.Exists(target))
        {
            Clear(true);
            return;
        }
        // Repeating the current request leaves here, so a caller that asks every frame does not
        // set the pulse back to zero each time.
        if (target == _raised && useFade == _fadeOn && _pulsing && CompanionsMatch(target, alsoRaise)) return;

        // Runs before the scale is read: if the same target is raised again mid-pulse at 1.05, its
        // base of 1 is restored first, otherwise 1.05 would become the new base and the element
        // would grow with each call. The overlay is kept up so that moving from one faded target
        // to the next does not switch it off and on.
        Clear(false);
        _raised = target;
        _raisedBaseScale = target.Node.LocalScale;
        _fadeOn = useFade;
        if (useFade)
        {
            PrepareFadeOverlay();
            if (fadeImage is null || !EngineObject.Exists(fadeImage))
            {
                Log.Warning("TutorialUiHighlight: assign Tutorial Fade Overlay in scene.", Node);
            }
            else
            {
                fadeImage.Color = fadeColor;
                fadeImage.RaycastTarget = true;
                fadeImage.Node.SetAsLastSibling();
                if (!fadeImage.Node.ActiveSelf) fadeImage.Node.SetActive(true);
            }
            RaiseAboveFade(target);
            RaiseCompanions(target, alsoRaise);
        }
        else
        {
            // Without a fade nothing is re-sorted; the target just pulses in place.
            HideFade();
        }
        _pulsing = true;
        _pulseElapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_pulsing) return;
        if (_raised is null || !EngineObject.Exists(_raised))
        {
            _pulsing = false;
            return;
        }
        _pulseElapsed += Time.UnscaledDeltaTime;
        // Interpolates from the stored base and not from the current scale, so steps do not build
        // up. With a base of 1 and the defaults, the scale reaches 1.12 after 0.4 s and is back at
        // 1 after 0.8 s.
        _raised.Node.LocalScale = Vector3.Lerp(_raisedBaseScale, _raisedBaseScale * zoomScale, PulseAt(_pulseElapsed, zoomSeconds));
    }

    /// <summary>How far the pulse is grown after <paramref name="elapsed"/> seconds: eased out and back, one way per <paramref name="seconds"/>.</summary>
    public static float PulseAt(float elapsed, float seconds) => Eases.BackAndForth(Ease.InOutSine, elapsed, seconds);

    /// <summary>
    /// Compares by membership, ignoring order, and skips the entries RaiseCompanions would skip as
    /// null, destroyed or the target itself. With A and B recorded, a request of B, null, A counts
    /// 2 and matches, while A alone counts 1 and does not.
    /// </summary>
    private bool CompanionsMatch(RectTransform target, IReadOnlyList<RectTransform?>? alsoRaise)
    {
        if (alsoRaise is null) return _companions.Count == 0;
        int asked = 0;
        for (int i = 0; i < alsoRaise.Count; i++)
        {
            var c = alsoRaise[i];
            if (c is null || !EngineObject.Exists(c) || c == target) continue;
            asked++;
            if (!IsRecorded(c)) return false;
        }
        return asked == _companions.Count;
    }

    private bool IsRecorded(RectTransform rect)
    {
        for (int i = 0; i < _companions.Count; i++)
            if (_companions[i].Target == rect) return true;
        return false;
    }

    private void RaiseAboveFade(RectTransform target)
    {
        var node = target.Node;
        _raisedCanvas = node.GetComponent<Canvas>();
        if (_raisedCanvas is null)
        {
            _raisedCanvas = node.AddComponent<Canvas>();
            _ownedRaisedCanvas = true;
        }
        else
        {
            _ownedRaisedCanvas = false;
            // Saved before the two assignments below overwrite them. In the branch above the saved
            // values stay stale, which does no harm because Strip destroys an owned canvas without
            // reading them.
            _savedOverride = _raisedCanvas.OverrideSorting;
            _savedSort = _raisedCanvas.SortingOrder;
        }
        _raisedCanvas.OverrideSorting = true;
        _raisedCanvas.SortingOrder = highlightSortOrder;
        _raisedRaycaster = node.GetComponent<UiRaycaster>();
        // Ownership has to be decided before the next line, after which the field is no longer
        // null.
        _ownedRaisedRaycaster = _raisedRaycaster is null;
        _raisedRaycaster ??= node.AddComponent<UiRaycaster>();
    }

    private void RaiseCompanions(RectTransform target, IReadOnlyList<RectTransform?>? alsoRaise)
    {
        if (alsoRaise is null) return;
        for (int i = 0; i < alsoRaise.Count; i++)
        {
            var c = alsoRaise[i];
            // An element must not be recorded twice: the second record would take the raised order
            // (200 by default) for the element's own and mistake a canvas added here for one that
            // was there before.
            if (c is null || !EngineObject.Exists(c) || c == target || IsRecorded(c)) continue;
            var node = c.Node;
            // Records of earlier highlights are reused (every field set again), so a step makes no garbage.
            var record = _spareCompanions.Count > 0 ? _spareCompanions.Pop() : new RaisedCompanion();
            record.Target = c;
            record.Canvas = node.GetComponent<Canvas>();
            record.Raycaster = null;
            record.OwnedCanvas = record.OwnedRaycaster = record.SavedOverride = false;
            record.SavedSort = 0;
            if (record.Canvas is null)
            {
                record.Canvas = node.AddComponent<Canvas>();
                record.OwnedCanvas = true;
            }
            else
            {
                record.SavedOverride = record.Canvas.OverrideSorting;
                record.SavedSort = record.Canvas.SortingOrder;
            }
            record.Canvas.OverrideSorting = true;
            record.Canvas.SortingOrder = highlightSortOrder;
            record.Raycaster = node.GetComponent<UiRaycaster>();
            record.OwnedRaycaster = record.Raycaster is null;
            record.Raycaster ??= node.AddComponent<UiRaycaster>();
            _companions.Add(record);
        }
    }

    /// <summary>
    /// With nothing raised the restoring steps find nulls and do nothing, so it can be called at
    /// any time. Pass false to leave the overlay as it is.
    /// </summary>
    public void Clear(bool hideFade)
    {
        _pulsing = false;
        if (_raised is not null && EngineObject.Exists(_raised))
        {
            // Killed before the scale is written back, so the restored base is the last value set
            // here.
            Tweens.Kill(_raised.Node);
            _raised.Node.LocalScale = _raisedBaseScale;
        }
        Strip(ref _raisedCanvas, ref _raisedRaycaster, ref _ownedRaisedCanvas, ref _ownedRaisedRaycaster, _savedSort, _savedOverride);
        for (int i = 0; i < _companions.Count; i++)
        {
            var r = _companions[i];
            // The fields go by reference, so the record comes back with null components and
            // cleared flags. With Target emptied too, a spare record holds on to no scene object.
            Strip(ref r.Canvas, ref r.Raycaster, ref r.OwnedCanvas, ref r.OwnedRaycaster, r.SavedSort, r.SavedOverride);
            r.Target = null;
            _spareCompanions.Push(r);
        }
        _companions.Clear();
        _raised = null;
        _fadeOn = false;
        if (hideFade) HideFade();
    }

    /// <summary>
    /// Undoes one raise, for the target and companions alike. A raycaster that was already on the
    /// element is left untouched. Removal is immediate because Highlight may raise the same node
    /// later in the same call, and its GetComponent lookups must not find a component that is about
    /// to go.
    /// </summary>
    private static void Strip(ref Canvas? canvas, ref UiRaycaster? raycaster, ref bool ownedCanvas, ref bool ownedRaycaster, int savedSort, bool savedOverride)
    {
        // The hit component goes first: it belongs to the canvas beside it.
        if (ownedRaycaster && raycaster is not null && EngineObject.Exists(raycaster)) raycaster.DestroyImmediate();
        if (canvas is not null && EngineObject.Exists(canvas))
        {
            if (ownedCanvas)
            {
                canvas.DestroyImmediate();
            }
            else
            {
                canvas.OverrideSorting = savedOverride;
                canvas.SortingOrder = savedSort;
            }
        }
        canvas = null;
        raycaster = null;
        ownedCanvas = false;
        ownedRaycaster = false;
    }

    private void HideFade()
    {
        if (fadeImage is not null && EngineObject.Exists(fadeImage) && fadeImage.Node.ActiveSelf) fadeImage.Node.SetActive(false);
    }

    private static RectTransform RectOf(Node node) => RectTransform.Of(node);
}
