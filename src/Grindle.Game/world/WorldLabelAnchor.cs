using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Startup;

namespace Grindle.World;

/// <summary>
/// Keeps a screen-space panel over a point in the world, so labels read as if printed on a prop: each
/// frame the panel is placed at the point's projection and scaled with distance, and hidden while the
/// point is behind the eye or too far to read. The UI draws over the 3D view, so a ray from the eye tells
/// whether something solid stands in between (the prop's own colliders under <see cref="ownerRoot"/> do
/// not count); the panel hides then, as a printed label would. With a <see cref="screenMargin"/>, a label
/// whose point is in front of the eye but off the screen stays at the screen's edge (a pointer to it), and the
/// label keeps off the HUD's pieces and the ads as markers do.
/// </summary>
public sealed class WorldLabelAnchor : Component
{
    /// <summary>The world point the panel sits on (its centre).</summary>
    public Node? target;
    public RectTransform? panel;
    public Camera? viewCamera;
    /// <summary>At this distance the panel shows at its authored size.</summary>
    public float referenceDistance = 3f;
    public float maxDistance = 24f;
    public float minScale = 0.15f;
    public float maxScale = 1.6f;
    /// <summary>The prop the panel belongs to: its colliders never hide its own label.</summary>
    public Node? ownerRoot;
    public bool hideWhenBlocked = true;
    /// <summary>
    /// When 0 or more, a label whose point is in front of the eye but off the screen is held inside the screen,
    /// this many pixels (at 1080 high) from the edge, and kept off the HUD's pieces and the ads, as markers are;
    /// below 0 it goes off the edge with its point and may pass under them.
    /// </summary>
    public float screenMargin = -1f;
    /// <summary>
    /// The label is printed on the face the target looks along (its +z): seen from behind that face it hides,
    /// as the sell machine's screen does when the player walks round to the machine's back.
    /// </summary>
    public bool printedOnFront;

    private static readonly int BlockMask = Layers.DefaultRaycastLayers
        & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Tool) & ~(1 << GameLayers.SandCoil) & ~(1 << Layers.UI);

    public bool IsShown => panel is not null && panel.Node.ActiveSelf;

    // Printed on a prop, the label keeps its size in the world whatever the UI size (at 300 % the sell
    // machine's screen covered half the view); it scales with distance only.
    protected override void OnEnable()
    {
        if (Node.GetComponent<CanvasScaler>() is { } scaler) scaler.FollowsUserScale = false;
    }

    protected override void LateUpdate()
    {
        if (panel is null || target is null || !target.IsAlive) return;
        if (viewCamera is null || !EngineObject.Exists(viewCamera)) viewCamera = Camera.Main;
        var cam = viewCamera;
        if (cam is null)
        {
            Show(false);
            return;
        }
        var p = cam.WorldToScreenPoint(target.Position);
        float depth = p.Z;
        bool visible = depth > cam.NearClip && depth < maxDistance && FacesEye(cam.Node.Position)
            && !IsBlocked(cam.Node.Position, target.Position);
        Show(visible);
        if (!visible) return;

        var canvas = panel.Node.GetComponentInParent<Canvas>(true);
        float sf = canvas is null ? 1f : MathF.Max(canvas.ScaleFactor, 0.0001f);
        var screen = UiScreen.Size;
        float s = Math.Clamp(referenceDistance / depth, minScale, maxScale);
        var at = new Vector2(p.X, screen.Y - p.Y);
        if (screenMargin >= 0f)
        {
            var half = panel.SizeDelta * (s * sf * 0.5f);
            var held = ClampToScreen(at, half, screenMargin * screen.Y / 1080f, screen);
            // On the screen or held at its edge, it keeps off the HUD's pieces and the ads as the markers do.
            // So does it keep off the labels placed before it this frame.
            if (MarkerSubsystem.For(EngineContext.Current) is { } markers)
            {
                var space = WorldLabelSpace.For(EngineContext.Current);
                var avoided = markers.Avoided;
                var taken = space.Taken(Time.FrameCount);
                Span<UiRect> avoid = stackalloc UiRect[avoided.Length + taken.Length];
                avoided.CopyTo(avoid);
                taken.CopyTo(avoid[avoided.Length..]);
                var box = new UiRect(held.X - half.X, screen.Y - held.Y - half.Y, half.X * 2f, half.Y * 2f);
                var shift = UiSafeArea.NudgeOff(box, avoid, new UiRect(0f, 0f, screen.X, screen.Y), 4f);
                held += new Vector2(shift.X, -shift.Y);
                space.Take(new UiRect(box.X + shift.X, box.Y + shift.Y, box.Width, box.Height));
            }
            at = held;
        }
        panel.AnchoredPosition = at / sf;
        panel.Node.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>
    /// A panel centre (pixels, bottom-left origin) moved just enough that the panel of half size
    /// <paramref name="half"/> keeps <paramref name="margin"/> pixels from every edge (centred when it cannot).
    /// </summary>
    public static Vector2 ClampToScreen(Vector2 centre, Vector2 half, float margin, Vector2 screen)
    {
        static float Axis(float v, float h, float m, float size) =>
            size - 2f * (h + m) <= 0f ? size * 0.5f : Math.Clamp(v, h + m, size - h - m);
        return new Vector2(Axis(centre.X, half.X, margin, screen.X), Axis(centre.Y, half.Y, margin, screen.Y));
    }

    private bool FacesEye(Vector3 eye) => !printedOnFront || Vector3.Dot(target!.Forward, eye - target.Position) > 0f;

    private bool IsBlocked(Vector3 eye, Vector3 point)
    {
        if (!hideWhenBlocked) return false;
        var to = point - eye;
        float distance = to.Length();
        if (distance < 0.01f) return false;
        if (!Physics.Raycast(eye, to / distance, out var hit, distance - 0.05f, BlockMask, QueryTriggerInteraction.Ignore)) return false;
        for (var n = hit.Node; n is not null; n = n.Parent)
            if (n == ownerRoot) return false;
        return true;
    }

    private void Show(bool on)
    {
        if (panel!.Node.ActiveSelf != on) panel.Node.SetActive(on);
    }
}
