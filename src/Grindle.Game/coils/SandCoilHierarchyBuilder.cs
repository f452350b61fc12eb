/*
 * Prepares the sand coil HUD and hand nodes, then wires them into a SandCoilSystem. Ensure drives
 * it all: it resolves the brush and camera, looks up the named HUD nodes, runs the find-or-create
 * helpers and passes the results to the system in one binding call, with the hand pose following
 * separately. Nothing is remembered here between calls; node names in the scene are the only
 * record of what already exists, so a renamed node is treated as missing. Helpers report whether
 * they created a piece, and that decides whether default layout, colour and text are written over
 * it.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Wiring;

namespace Grindle.Coils;

/// <summary>
/// Finds what the sand coil system needs in the scene, creates the missing pieces with fixed names and
/// default layouts, and hands them over. Everything is found by name first, so running it again creates
/// nothing and leaves authored styling alone: the scene may author any of these pieces itself.
/// </summary>
public static class SandCoilHierarchyBuilder
{
    /// <summary>
    /// These names alias CoilNodeNames so that both spellings stay in step. They are lookup keys as
    /// well as names for new nodes, so a changed value stops matching nodes already authored in a
    /// scene.
    /// </summary>
    public const string TouchControlsName = CoilNodeNames.TouchControls;
    public const string TargetBarName = CoilNodeNames.TargetBar;
    public const string NotificationBarName = CoilNodeNames.NotificationBar;
    public const string PickDropButtonName = CoilNodeNames.PickDropButton;
    public const string ModeSwitchButtonName = CoilNodeNames.ModeSwitchButton;
    public const string CoilHandSlotsName = CoilNodeNames.CoilHandSlots;
    /// <summary>
    /// The slot index is appended to this prefix, counting from 0.
    /// </summary>
    public const string CoilSlotPrefix = CoilNodeNames.CoilSlotPrefix;
    public const string HandPosCoilName = CoilNodeNames.HandPosCoil;
    public const string CoilSpawnFrontName = CoilNodeNames.CoilSpawnFront;
    public const string CoilDropPointName = CoilNodeNames.CoilDropPoint;

    /// <summary>The name a bare text node gets by default; such a stray child of the bar is switched off.</summary>
    public const string DefaultLabelNodeName = CoilNodeNames.DefaultLabelNode;

    public static void Ensure(SandCoilSystem? system)
    {
        if (system is null || !system.IsAlive) return;
        // A reference already set on the system wins; the scene is searched only when it is null,
        // and inactive brushes are skipped. The camera below falls back the same way: the
        // system's, then the brush's, then the main camera.
        var brush = system.brushController ?? SceneLookup.First<BrushCleanController>(system, nameof(system.brushController), includeInactive: false);
        var camera = system.playerCamera ?? brush?.PlayerCamera ?? Camera.Main;

        var panel = FindByName(TouchControlsName);
        var targetBar = FindByName(TargetBarName);
        var notificationBar = FindByName(NotificationBarName);
        var pickDrop = FindByName(PickDropButtonName);
        // The target bar and the touch panel are required, and this check comes before any node is
        // created, so a scene lacking either gets no half-built HUD. The notification bar and pick
        // button are optional and are bound as null when absent.
        if (targetBar is null || panel is null) return;

        var hud = EnsureToolSandHud(targetBar);
        var modeButton = EnsureModeSwitchButton(panel);
        var hand = brush?.HandAnchor;
        var handSlots = EnsureCoilHandSlots(hand, 3);
        var pose = EnsureHandPosCoil(hand);
        // Parented to the camera, so the spawn marker moves and turns with the view: 0.25 below it
        // and 1.85 along its local Z.
        var spawnFront = camera is not null ? EnsureChild(camera.Node, CoilSpawnFrontName, new Vector3(0f, -0.25f, 1.85f)) : null;
        var dropPoint = EnsureDropPoint(brush);

        var pickButton = pickDrop?.GetComponent<Button>();
        var pickLabel = pickDrop?.GetComponentInChildren<Label>(includeInactive: true);
        var notifyLabel = notificationBar?.GetComponentInChildren<Label>(includeInactive: true);
        var modeBtn = modeButton.GetComponent<Button>();
        var modeLabel = modeButton.GetComponentInChildren<Label>(includeInactive: true);

        system.BindSceneRefs(brush, camera, hud, notificationBar, notifyLabel, pickButton, pickLabel, modeBtn, modeLabel,
            spawnFront, dropPoint, handSlots);
        // Without a hand there is no pose, and the system then keeps whatever pose it already had.
        if (pose is not null) system.SetHandPosCoil(pose);
        targetBar.SetActive(true);
    }

    // ---------------------------------------------------------------- HUD

    private static ToolSandHud EnsureToolSandHud(Node targetBar)
    {
        var hud = targetBar.GetComponent<ToolSandHud>() ?? targetBar.AddComponent<ToolSandHud>();
        // A missing fill track marks a bar that has not been built yet, and only then is the bar's
        // own layout set. This must stay ahead of the track's creation below, or the test would
        // never succeed.
        if (targetBar.GetComponent<RectTransform>() is { } barRect && targetBar.FindChild(CoilNodeNames.FillTrack) is null)
            barRect.Set(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(36f, 40f), new(280f, 220f));
        if (targetBar.GetComponent<Image>() is { } barImage) barImage.RaycastTarget = false;
        targetBar.FindChild(DefaultLabelNodeName)?.SetActive(false);

        var (trackRect, track, trackCreated) = EnsureUi(targetBar, CoilNodeNames.FillTrack, withImage: true);
        if (trackCreated)
        {
            // Anchored to the bar's full height, so the negative height is a reduction: on a bar
            // 220 high the track is 184 high and 28 wide.
            trackRect.Set(new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(18f, 0f), new(28f, -36f));
            track!.Sprite = BuiltinUiSprite();
            track.Type = Image.ImageType.Sliced;
            track.Color = new Color(1f, 1f, 1f, 0.25f);
        }
        else if (track!.Sprite is null)
        {
            // An existing track without a sprite gets only the sprite and slicing; its colour and
            // layout stay as they are.
            track.Sprite = BuiltinUiSprite();
            track.Type = Image.ImageType.Sliced;
        }
        track.RaycastTarget = false;

        var (fillRect, fill, fillCreated) = EnsureUi(trackRect.Node, CoilNodeNames.Fill, withImage: true);
        if (fillCreated)
        {
            fillRect.AnchorMin = Vector2.Zero;
            fillRect.AnchorMax = Vector2.One;
            fillRect.Pivot = new Vector2(0.5f, 0.5f);
            // With stretched anchors and a centred pivot this leaves a margin of 3 on each side,
            // so a track of 28 by 184 holds a fill of 22 by 178.
            fillRect.SizeDelta = new Vector2(-6f, -6f);
            fillRect.AnchoredPosition = Vector2.Zero;
            fill!.Sprite = BuiltinUiSprite();
            fill.Color = new Color(0.95f, 0.82f, 0.2f, 1f);
            MakeVerticalFill(fill);
            fill.FillAmount = 0f;
        }
        else if (fill!.Sprite is null)
        {
            fill.Sprite = BuiltinUiSprite();
            MakeVerticalFill(fill);
        }
        fill.RaycastTarget = false;

        var (badgeRect, badge, badgeCreated) = EnsureUi(targetBar, "ToolNameBadge", withImage: true);
        if (badgeCreated)
        {
            badgeRect.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(62f, -18f), new(160f, 34f));
            badge!.Color = new Color(1f, 0.85f, 0.1f, 1f);
        }
        badge!.RaycastTarget = false;
        // Passing badgeCreated keeps an authored label's text and style, while a label missing
        // from an authored badge still gets these defaults.
        var toolName = EnsureTmp(badgeRect.Node, "Label", "BRUSH", 22f, Label.TextAlignment.Center, new Color(0f, 0f, 0f, 1f), applyStyle: badgeCreated);

        var (amountRect, _, amountCreated) = EnsureUi(targetBar, "AmountText", withImage: false);
        if (amountCreated) amountRect.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(62f, -58f), new(220f, 48f));
        var amount = EnsureTmp(amountRect.Node, null, "0 / 3 KG", 34f, Label.TextAlignment.Left, Color.White, applyStyle: amountCreated);
        // The backing is added only along with a new node; otherwise each further run would ask
        // for another one.
        if (amountCreated) HudBacking.Behind(amountRect, new(12f, 4f));

        var (carryRect, _, carryCreated) = EnsureUi(targetBar, "CarryCount", withImage: false);
        if (carryCreated) carryRect.Set(new(0f, 0f), new(0f, 0f), new(0f, 0f), new(62f, 16f), new(120f, 36f));
        var carry = EnsureTmp(carryRect.Node, null, "0/2", 28f, Label.TextAlignment.Left, new Color(1f, 0.92f, 0.4f, 1f), applyStyle: carryCreated);
        if (carryCreated) HudBacking.Behind(carryRect, new(10f, 4f));

        // Bound on every run, so the HUD component also gets its references when all the pieces
        // were already there.
        hud.Bind(targetBar, fill, toolName, amount, carry);
        return hud;
    }

    /// <summary>
    /// Makes the image fill from the bottom up, so a FillAmount of 0.5 shows its lower half.
    /// </summary>
    private static void MakeVerticalFill(Image image)
    {
        image.Type = Image.ImageType.Filled;
        image.FillMethod = Image.FillMethods.Vertical;
        image.FillOrigin = Image.FillOrigins.BottomOrLeft;
    }

    private static Node EnsureModeSwitchButton(Node panel)
    {
        // An existing button node is returned untouched, so Ensure reads whatever Button and Label
        // it carries, and either may be null.
        var existing = panel.FindChild(ModeSwitchButtonName);
        if (existing is not null) return existing;
        var rect = RectTransform.Create(ModeSwitchButtonName, panel);
        rect.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-40f, 220f), new(160f, 70f));
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = BuiltinUiSprite();
        image.Color = new Color(1f, 0.85f, 0.15f, 1f);
        var button = rect.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        EnsureTmp(rect.Node, "Label", "CARRY", 28f, Label.TextAlignment.Center, new Color(0f, 0f, 0f, 1f), applyStyle: true);
        return rect.Node;
    }

    // ---------------------------------------------------------------- hand, markers, drop point

    private static Node[] EnsureCoilHandSlots(Node? hand, int count)
    {
        // No hand gives an empty array rather than null.
        if (hand is null) return Array.Empty<Node>();
        var holder = EnsureChild(hand, CoilHandSlotsName, new Vector3(0.1f, -0.05f, 0.25f))!;
        var slots = new Node[count];
        // Each slot sits 0.18 higher and 0.05 further along Z than the one before: slot 2 is at
        // (0, 0.36, 0.1) within the holder.
        for (int i = 0; i < count; i++)
            slots[i] = EnsureChild(holder, CoilSlotPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 0.18f * i, 0.05f * i))!;
        return slots;
    }

    private static Node? EnsureHandPosCoil(Node? hand)
    {
        if (hand is null) return null;
        // Names are tried in list order through the hand's whole subtree, so an earlier name wins
        // even when a later one also exists. A new pose is made only when none match.
        foreach (var name in CoilNodeNames.HandPoseNames)
        {
            var found = FindChildNamed(hand, name);
            if (found is not null) return found;
        }
        var pose = new Node(HandPosCoilName, hand);
        pose.LocalPosition = new Vector3(0.12f, -0.08f, 0.28f);
        pose.LocalRotation = Quaternion.Identity;
        pose.LocalScale = new Vector3(0.65f, 0.65f, 0.65f);
        return pose;
    }

    /// <summary>
    /// Looks for the child under this parent and returns it with its position unchanged; localPos
    /// applies only to a new node. The result is null only for a null parent, which is why callers
    /// holding a real parent may use the null-forgiving operator.
    /// </summary>
    private static Node? EnsureChild(Node? parent, string name, Vector3 localPos)
    {
        if (parent is null) return null;
        var child = parent.FindChild(name);
        if (child is not null) return child;
        child = new Node(name, parent);
        child.LocalPosition = localPos;
        return child;
    }

    /// <summary>
    /// The point is created without a parent, so it stays where it is first placed instead of
    /// following the player.
    /// </summary>
    private static Node EnsureDropPoint(BrushCleanController? brush)
    {
        var existing = FindByName(CoilDropPointName);
        if (existing is not null) return existing;
        var point = new Node(CoilDropPointName);
        if (brush?.HandAnchor is { } anchor)
        {
            // Measured from the topmost ancestor, so the point lies 4 units ahead of the whole
            // rig, whatever way the hand itself is turned.
            var root = anchor.Root;
            point.Position = root.Position + root.Forward * 4f;
        }
        else if (brush is not null)
        {
            // With no hand anchor the offset runs along world Z, regardless of the brush's facing.
            point.Position = brush.Node.Position + Vector3.UnitZ * 4f;
        }
        return point;
    }

    // ---------------------------------------------------------------- UI pieces

    private static (RectTransform Rect, Image? Image, bool Created) EnsureUi(Node parent, string name, bool withImage)
    {
        var node = parent.FindChild(name);
        // Records whether the node was missing, not its image. An authored node that gains an
        // Image below still reports false, so callers leave its layout alone and only supply the
        // missing sprite.
        bool created = node is null;
        if (node is null)
        {
            node = new Node(name, parent);
            node.AddComponent<RectTransform>();
            if (withImage) node.AddComponent<Image>();
        }
        var rect = RectTransform.Of(node);
        Image? image = null;
        if (withImage)
        {
            image = node.GetComponent<Image>() ?? node.AddComponent<Image>();
        }
        else if (node.GetComponent<Image>() is { } stray)
        {
            // A text line carries no picture behind it; removal waits for the end of the frame.
            stray.Destroy();
        }
        return (rect, image, created);
    }

    /// <summary>
    /// Puts the label on the parent itself when childName is null, otherwise on a child of that
    /// name, stretched over the parent if new. Text and style are written when the caller asks or
    /// when the child or label had to be made; an existing label otherwise only loses its raycast
    /// target.
    /// </summary>
    private static Label EnsureTmp(Node parent, string? childName, string text, float size, Label.TextAlignment align, Color color, bool applyStyle)
    {
        var node = parent;
        bool created = false;
        if (childName is not null)
        {
            var child = parent.FindChild(childName);
            if (child is null)
            {
                child = new Node(childName, parent);
                child.AddComponent<RectTransform>().Stretch();
                created = true;
            }
            node = child;
        }
        var label = node.GetComponent<Label>();
        if (label is null)
        {
            label = node.AddComponent<Label>();
            created = true;
        }
        label.RaycastTarget = false;
        if (applyStyle || created)
        {
            label.Text = text;
            label.FontSize = size;
            label.Alignment = align;
            label.Color = color;
        }
        return label;
    }

    /// <summary>A plain white sprite; a new one for each image that needs it.</summary>
    private static UiSprite BuiltinUiSprite() => UiSprite.CreateWhite("Coil HUD White");

    private static Node? FindChildNamed(Node root, string name) => root.FindDeep(name);

    /// <summary>
    /// Searches the scenes of the current engine context, so a context must be in place before
    /// Ensure runs.
    /// </summary>
    private static Node? FindByName(string name) => EngineContext.Current.Scenes.FindByName(name);
}
