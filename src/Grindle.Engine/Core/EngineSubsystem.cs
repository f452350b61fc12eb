namespace Grindle.Engine.Core;

/// <summary>
/// An engine facility that takes part in the frame (physics, input, tweens …). The frame loop calls
/// these hooks at fixed points; see <c>FrameLoop</c> for the order. Lower <see cref="Order"/> runs first; the values live in <see cref="EngineOrder"/>.
/// </summary>
public abstract class EngineSubsystem
{
    public virtual int Order => EngineOrder.Default;

    /// <summary>Frame start, before fixed steps: poll input and similar.</summary>
    public virtual void BeginFrame() { }

    /// <summary>After the components' <c>FixedUpdate</c> of one fixed step: step physics, raise triggers.</summary>
    public virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>After routines and delayed calls: advance tweens and similar.</summary>
    public virtual void AfterRoutines(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>After <c>LateUpdate</c>, before destruction and scene switches.</summary>
    public virtual void EndFrame() { }

    /// <summary>Once when the context shuts down.</summary>
    public virtual void Shutdown() { }
}
