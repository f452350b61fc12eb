/*
 * Connects the tutorial to the scene. ResolveRefs fills empty fields in both Awake and Start, and
 * it has to run before ReadyLiftTargets and Wire, which work on what it found. Afterwards the step
 * actions and per-frame checks switch markers through SetIndicator and hang the coil markers on
 * pickable coils. The home records remember where each coil marker came from, so it can be put
 * back. SetPlayerLocked pairs each hold on the focus stack with one removal through _playerLocked.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Markers;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Economy.Tutorial;

/// <summary>Scene lookups, the world markers (the three that follow the coils and go home), and the player lock.</summary>
public sealed partial class TutorialManager
{
    /// <summary>The coil markers' home records have three slots; a longer marker list is not followed.</summary>
    public const int CoilSlots = 3;

    /// <summary>
    /// Parent and local position of each coil marker, recorded just before it first moves to a
    /// coil.
    /// </summary>
    private readonly Node?[] _coilIndHomeParent = new Node?[CoilSlots];
    private readonly Vector3[] _coilIndHomeLocalPos = new Vector3[CoilSlots];
    /// <summary>
    /// Tells "never moved" apart from a home whose parent is null, which is a valid home.
    /// </summary>
    private readonly bool[] _coilIndHomeCached = new bool[CoilSlots];
    /// <summary>
    /// Shared by the SetIndicator calls, which also run per frame, and emptied after use so it
    /// keeps no markers referenced.
    /// </summary>
    private readonly List<HudMarker> _markerScratch = new(4);
    private Node? _shopNode;

    private void ResolveRefs()
    {
        // Each ??= leaves an assigned field alone, so scene settings win over lookups, and the
        // call in Start retries whatever Awake did not find.
        shop ??= SceneLookup.First<ShopSystem>(this, nameof(shop));
        brush ??= SceneLookup.First<BrushCleanController>(this, nameof(brush));
        coils ??= SceneLookup.First<SandCoilSystem>(this, nameof(coils));
        sellMachine ??= SceneLookup.First<SandSellMachine>(this, nameof(sellMachine));
        player ??= SceneLookup.First<FirstPersonController>(this, nameof(player));
        highlight ??= GetComponent<TutorialUiHighlight>();
        welcomePanel ??= SceneLookup.Named(this, nameof(welcomePanel), TutorialNames.WelcomePanel);
        // Needs the panel from the line before, because the button is searched below it; the
        // congratulations button and body depend on their panel in the same way.
        welcomeOkButton ??= SceneLookup.Noted(this, nameof(welcomeOkButton), OkButtonBelow(welcomePanel));
        congratsPanel ??= SceneLookup.Named(this, nameof(congratsPanel), TutorialNames.CongratsPanel);
        congratsOkButton ??= SceneLookup.Noted(this, nameof(congratsOkButton), OkButtonBelow(congratsPanel));
        congratsBody ??= SceneLookup.Noted(this, nameof(congratsBody), congratsPanel?.FindDeep(TutorialNames.CongratsBody)?.GetComponent<Label>());
        tutorialFadeImage ??= SceneLookup.Named(this, nameof(tutorialFadeImage), TutorialNames.FadeOverlay)?.GetComponent<Image>();
        // Waits until both the image and the highlight exist, then binds once from here, however
        // often the references are resolved.
        if (!_fadeBound && tutorialFadeImage is not null && highlight is not null)
        {
            highlight.BindFade(tutorialFadeImage);
            _fadeBound = true;
        }
        if (shopIndicatorRoot is null)
            foreach (var name in TutorialNames.ShopRoot)
            {
                // A shop root that exists but has no indicator below it is passed over, and the
                // next name is tried.
                shopIndicatorRoot = SceneLookup.Noted(this, nameof(shopIndicatorRoot), Node.Find(name)?.FindDeep(TutorialNames.ShopIndicator));
                if (shopIndicatorRoot is not null) break;
            }
        shapeIndicatorRoot ??= SceneLookup.Noted(this, nameof(shapeIndicatorRoot), FindByNames(TutorialNames.ShapeIndicator));
        dropIndicatorRoot ??= SceneLookup.Named(this, nameof(dropIndicatorRoot), TutorialNames.DropIndicator);
        sellIndicatorRoot ??= SceneLookup.Named(this, nameof(sellIndicatorRoot), TutorialNames.SellIndicator);
        while (coilIndicatorRoots.Count < CoilSlots) coilIndicatorRoots.Add(null);
        // The padding loop above makes indexes 0 to 2 valid even if the scene assigned a shorter
        // list; a list with 1 entry gets 2 nulls, which are then looked up here.
        coilIndicatorRoots[0] ??= SceneLookup.Noted(this, nameof(coilIndicatorRoots), FindByNames(TutorialNames.FirstCoilIndicator));
        coilIndicatorRoots[1] ??= SceneLookup.Named(this, nameof(coilIndicatorRoots), TutorialNames.CoilIndicator2);
        coilIndicatorRoots[2] ??= SceneLookup.Named(this, nameof(coilIndicatorRoots), TutorialNames.CoilIndicator3);
    }

    private bool _fadeBound;

    /// <summary>
    /// Gives the buttons the tutorial lifts their own sorting canvas (override off, so it draws and hits with
    /// its root as before) and hit component while the scene loads. The highlight then only flips the
    /// override and puts it back, where it would add both and remove them again at every step, in play.
    /// </summary>
    private void ReadyLiftTargets()
    {
        ReadyLift(welcomeOkButton);
        ReadyLift(congratsOkButton);
        if (shop is not null)
        {
            ReadyLift(shop.ShopOpenButton);
            ReadyLift(shop.BackButton);
            ReadyLift(shop.SelectButton);
            ReadyLift(shop.FirstToolCardButton);
        }
        ReadyLift(coils?.PickDropButton);
        ReadyLift(sellMachine?.SellUiButton);
        // The clean button is known by its RectTransform, so it goes straight to the node
        // overload.
        if (CleanButtonRect() is { } clean) ReadyLift(clean.Node);
    }

    private static void ReadyLift(Button? button)
    {
        if (button is not null && EngineObject.Exists(button)) ReadyLift(button.Node);
    }

    private static void ReadyLift(Node node)
    {
        // Adds what is missing and leaves existing components as they are, so preparing a node
        // twice changes nothing.
        if (node.GetComponent<Canvas>() is null) node.AddComponent<Canvas>();
        if (node.GetComponent<UiRaycaster>() is null) node.AddComponent<UiRaycaster>();
    }

    private static Node? FindByNames(string[] names)
    {
        // The order of the names is their priority: the first one present in the scene wins.
        foreach (var name in names)
            if (Node.Find(name) is { } n) return n;
        return null;
    }

    private static Button? OkButtonBelow(Node? panel)
    {
        if (panel is null) return null;
        // The first name found decides the result, even if no button is on or below that node.
        // Inactive children are included because the panel may be hidden while references are
        // resolved.
        foreach (var name in TutorialNames.OkButton)
            if (panel.FindDeep(name) is { } ok) return ok.GetComponent<Button>() ?? ok.GetComponentInChildren<Button>(includeInactive: true);
        return null;
    }

    private Node? ShopNode()
    {
        // The cached node is reused while alive; a dead or missing one is looked up again at the
        // next call.
        if (_shopNode is not null && _shopNode.IsAlive) return _shopNode;
        _shopNode = shop is not null && EngineObject.Exists(shop) ? shop.Node : SceneLookup.Noted(this, nameof(shop), FindByNames(TutorialNames.ShopRoot));
        return _shopNode;
    }

    // ---------------------------------------------------------------- markers

    private void SetIndicator(Node? root, bool on)
    {
        // Unresolved or dead roots are ignored, so callers can pass marker fields without checking
        // them.
        if (root is null || !root.IsAlive) return;
        if (root.ActiveSelf != on) root.SetActive(on);
        _markerScratch.Clear();
        root.GetComponentsInChildren(_markerScratch, includeInactive: true);
        // Set on inactive children too, and even when the root's state did not change, so markers
        // and root agree.
        for (int i = 0; i < _markerScratch.Count; i++) _markerScratch[i].Visible = on;
        _markerScratch.Clear();
    }

    private Node? CoilIndicator(int slot)
    {
        if (slot >= coilIndicatorRoots.Count) return null;
        var n = coilIndicatorRoots[slot];
        return n is not null && n.IsAlive ? n : null;
    }

    /// <summary>Slot i follows the i-th pickable coil; a slot without a coil goes home and switches off.</summary>
    private void BindCoilIndicatorsToWorldCoils()
    {
        if (coils is null) return;
        coils.CollectPickableWorldCoils(_pickableCoils);
        // Capped at the size of the home arrays, so a longer marker list cannot index past them.
        int slots = Math.Min(coilIndicatorRoots.Count, CoilSlots);
        for (int i = 0; i < slots; i++)
        {
            var marker = CoilIndicator(i);
            if (marker is null) continue;
            // With 2 pickable coils and 3 slots, slots 0 and 1 follow coils and slot 2 gets null
            // and goes home.
            var coil = i < _pickableCoils.Count ? _pickableCoils[i] : null;
            if (coil is not null && EngineObject.Exists(coil))
            {
                // Recorded once, before the first move. Recording again later would store a coil
                // as the home.
                if (!_coilIndHomeCached[i])
                {
                    _coilIndHomeParent[i] = marker.Parent;
                    _coilIndHomeLocalPos[i] = marker.LocalPosition;
                    _coilIndHomeCached[i] = true;
                }
                if (marker.Parent != coil.Node) marker.SetParent(coil.Node, keepWorldPose: true);
                // Written on each call, as slots can change coils when one is picked up: 0.85
                // along the coil's own up axis, without added rotation.
                marker.LocalPosition = new Vector3(0f, 0.85f, 0f);
                marker.LocalRotation = Quaternion.Identity;
                SetIndicator(marker, true);
            }
            else
            {
                // Goes home first, so the hidden marker is no longer a child of a coil.
                BringCoilIndicatorHome(i);
                SetIndicator(marker, false);
            }
        }
    }

    private void BringCoilIndicatorHome(int slot)
    {
        var marker = CoilIndicator(slot);
        // A marker that never left has no record and stays where it is.
        if (marker is null || !_coilIndHomeCached[slot]) return;
        // If the home parent has died, the marker goes to the scene root, and the saved local
        // position then applies there.
        marker.SetParent(_coilIndHomeParent[slot] is { IsAlive: true } home ? home : null, keepWorldPose: true);
        marker.LocalPosition = _coilIndHomeLocalPos[slot];
    }

    // ---------------------------------------------------------------- player lock

    /// <summary>
    /// Holds the player still with a free pointer while a panel waits for its OK: the tutorial holds the focus
    /// stack, which clears and puts back the same pair of controller switches the shop uses. Esc on the panel
    /// opens the pause above it.
    /// </summary>
    private void SetPlayerLocked(bool locked)
    {
        if (!freezeDuringPanels) return;
        player ??= SceneLookup.First<FirstPersonController>(this, nameof(player), includeInactive: true);
        if (player is null || !EngineObject.Exists(player)) return;
        if (locked)
        {
            // Repeated calls do nothing, so the stack gets one Hold per lock. OnWelcomeOk relies
            // on the same guard below: it unlocks, and the exit action of Welcome unlocks again.
            if (_playerLocked) return;
            FocusStack.Current.Hold(this, FocusNames.Tutorial, player);
            _playerLocked = true;
            return;
        }
        if (!_playerLocked) return;
        _playerLocked = false;
        FocusStack.Current.Remove(this);
    }
}
