namespace Grindle.Engine.Input;

/// <summary>
/// Buttons of the first gamepad by position (south is A on one layout, cross on another). The triggers
/// count as buttons once pressed past half way.
/// </summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    LeftStickPress,
    RightStickPress,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
