using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Engine.Markers;

/// <summary>
/// A HUD marker on a world object: while the object is in view an icon (and, if wanted, its distance)
/// over it; while it is out of view — or behind the eye — an arrow at the screen edge pointing towards
/// it. Either can be switched off. The marker's screen state is worked out at the end of every frame
/// from the main camera; the UI drawing shows it beneath the canvases.
/// </summary>
public sealed class HudMarker : Component
{
    /// <summary>The marker's own switch: off, nothing is drawn whatever the on/off-screen choices say.</summary>
    public bool Visible = true;
    public bool ShowOnScreen = true;
    public bool ShowOffScreen = true;
    public bool ShowDistance = true;
    public UiSprite? Icon;
    public Color Color = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The figure drawn when there is no <see cref="Icon"/>.</summary>
    public MarkerShape Shape = MarkerShape.Circle;

    /// <summary>Icon size in screen pixels at a 1080-pixel-high window (scaled with the height).</summary>
    public float IconSize = 56f;

    /// <summary>Offset from the node's position in world space (e.g. above a coil).</summary>
    public Vector3 WorldOffset = new(0f, 1f, 0f);

    /// <summary>How far from the screen edge the off-screen arrow sits, in pixels at 1080 high.</summary>
    public float EdgeMargin = 60f;

    public bool IsOnScreen { get; private set; }

    /// <summary>Where to draw, in screen pixels (top-left origin): over the object, or on the edge.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Direction of the off-screen arrow in radians on the screen (0 right, π/2 down).</summary>
    public float ArrowAngle { get; private set; }

    /// <summary>World distance from the camera to the marked point.</summary>
    public float Distance { get; private set; }

    /// <summary>Something is to be drawn this frame (the state that applies is switched on).</summary>
    public bool IsVisible => Visible && IsActiveAndEnabled && _evaluated && (IsOnScreen ? ShowOnScreen : ShowOffScreen);

    private bool _evaluated;

    protected internal override void OnEnable() => MarkerSubsystem.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable()
    {
        _evaluated = false;
        EngineContext.CurrentOrNull?.GetSubsystem<MarkerSubsystem>()?.Remove(this);
    }

    /// <summary>Works out the screen state against <paramref name="camera"/> on a screen of <paramref name="screen"/> pixels.</summary>
    public void Evaluate(Camera? camera, Vector2 screen)
    {
        if (camera is null || screen.X <= 0f || screen.Y <= 0f)
        {
            _evaluated = false;
            return;
        }
        _evaluated = true;
        var world = Node.Position + WorldOffset;
        Distance = Vector3.Distance(camera.Node.Position, world);
        var p = camera.WorldToScreenPoint(world);
        if (p.Z > camera.NearClip && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y)
        {
            IsOnScreen = true;
            ScreenPosition = new Vector2(p.X, p.Y);
            ArrowAngle = MathF.PI * 0.5f;
            return;
        }
        IsOnScreen = false;
        var centre = screen * 0.5f;
        var d = new Vector2(p.X, p.Y) - centre;
        // Behind the eye the projection mirrors through the centre; turn it back.
        if (p.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        float margin = EdgeMargin * screen.Y / 1080f;
        var half = new Vector2(MathF.Max(1f, centre.X - margin), MathF.Max(1f, centre.Y - margin));
        float sx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        ScreenPosition = centre + d * MathF.Min(sx, sy);
        ArrowAngle = MathF.Atan2(d.Y, d.X);
    }
}
