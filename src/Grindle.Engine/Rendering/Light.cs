using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>A directional light shining along its node's forward; the first enabled one is the sun.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction light travels in (the node's forward).</summary>
    public Vector3 Direction => Node.Forward;

    public static Light? Sun
    {
        get
        {
            var w = RenderWorld.ForCurrent();
            if (w is null) return null;
            foreach (var l in w.Lights)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    protected internal override void OnEnable() => RenderWorld.ForCurrent()?.Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.ForCurrent()?.Lights.Remove(this);
}
