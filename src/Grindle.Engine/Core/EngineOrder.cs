namespace Grindle.Engine.Core;

/// <summary>
/// The one table of frame-hook priorities. Subsystems (<see cref="EngineSubsystem.Order"/>) and the desktop
/// backend's extensions run their hooks lowest value first; equal values keep the order they were added in.
/// Every value is distinct so the order never depends on which subsystem happened to create itself first.
/// </summary>
public static class EngineOrder
{
    // ---- subsystems (EngineContext) ----

    /// <summary>Scripted players write this frame's input feed before anything reads it.</summary>
    public const int ScriptedPlayers = -2000;

    /// <summary><c>InputSystem</c> latches the feed into keys, mouse, pointers and virtual buttons.</summary>
    public const int Input = -1000;

    /// <summary>Subsystems that state no priority.</summary>
    public const int Default = 0;

    /// <summary><c>EventSystem</c> routes this frame's pointers to the UI (after input is latched).</summary>
    public const int UiEvents = 100;

    /// <summary><c>PhysicsWorld</c> steps bodies and raises triggers in each fixed step.</summary>
    public const int Physics = 200;

    /// <summary><c>TweenSubsystem</c> advances tweens after routines.</summary>
    public const int Tweens = 300;

    /// <summary><c>AudioSubsystem</c> mixes after tweens, so a sound started by a tween plays this frame.</summary>
    public const int Audio = 400;

    /// <summary><c>MarkerSubsystem</c> places HUD markers once everything has moved.</summary>
    public const int Markers = 500;

    // ---- desktop backend extensions (run around the frame, not inside it) ----

    /// <summary>The window's keys, mouse and touches go into the input feed.</summary>
    public const int BackendInput = -100;

    /// <summary>The sound device follows the engine's voices.</summary>
    public const int BackendAudio = 50;

    /// <summary>The UI is drawn over the 3D view.</summary>
    public const int BackendUi = 100;
}
