using Grindle.Engine.Input;

namespace Grindle.Startup;

/// <summary>
/// The game's input actions and their desktop keys: the one table the engine's <see cref="InputBindings"/>
/// is filled from at start-up. The walking actions are the engine's own names (its move vector reads them).
/// </summary>
public static class GameBindings
{
    public const string MoveForward = InputBindings.MoveForward;
    public const string MoveBack = InputBindings.MoveBack;
    public const string MoveLeft = InputBindings.MoveLeft;
    public const string MoveRight = InputBindings.MoveRight;
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Pause = "Pause";
    public const string PickDrop = "PickDrop";
    public const string Mode = "Mode";
    public const string Sell = "Sell";
    public const string Shop = "Shop";
    public const string Clean = "Clean";
    public const string Tool1 = "Tool1";
    public const string Tool2 = "Tool2";
    public const string Tool3 = "Tool3";
    public const string Help = "Help";
    public const string Highlight = "Highlight";
    public const string Settings = "Settings";

    /// <summary>The actions the game itself names (the walking four are the engine's).</summary>
    public static IReadOnlyList<string> GameActions { get; } = new[]
    {
        Jump, Sprint, Pause, PickDrop, Mode, Sell, Shop, Clean, Tool1, Tool2, Tool3, Help, Highlight, Settings,
    };

    /// <summary>The actions a player may rebind, in the order the controls screen lists them.</summary>
    public static readonly string[] Rebindable =
    {
        MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Sprint, Clean, PickDrop, Mode, Sell, Shop, Pause, Tool1, Tool2, Tool3, Help, Highlight,
    };

    /// <summary>
    /// The game's defaults: WASD / arrows walk, Space jumps, Shift sprints, Esc pauses, E pick/drop, Q or Tab mode,
    /// F sell, B shop, left mouse cleans, 1–3 pick a tool, H or F1 show the controls, M points out the mud left,
    /// F10 opens the settings (not rebindable: stored bindings name only the actions above);
    /// on the pad A pick/drop, X mode, B sell, Y shop, either trigger cleans, Start pauses, Back shows the controls.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        BindDefaults(b);
        return b;
    }

    /// <summary>Adds the default keys to a table.</summary>
    public static void BindDefaults(InputBindings b)
    {
        b.Bind(MoveForward, Key.W, Key.UpArrow);
        b.Bind(MoveBack, Key.S, Key.DownArrow);
        b.Bind(MoveLeft, Key.A, Key.LeftArrow);
        b.Bind(MoveRight, Key.D, Key.RightArrow);
        b.Bind(Jump, Key.Space);
        b.Bind(Sprint, Key.LeftShift, Key.RightShift);
        b.Bind(Pause, Key.Escape);
        b.Bind(PickDrop, Key.E);
        b.Bind(Mode, Key.Q, Key.Tab);
        b.Bind(Sell, Key.F);
        b.Bind(Shop, Key.B);
        b.Bind(Clean, MouseButton.Left);
        b.Bind(Tool1, Key.Alpha1);
        b.Bind(Tool2, Key.Alpha2);
        b.Bind(Tool3, Key.Alpha3);
        b.Bind(Help, Key.H, Key.F1);
        b.Bind(Highlight, Key.M);
        b.Bind(Settings, Key.F10);
        b.BindPad(PickDrop, GamepadButton.South);
        b.BindPad(Mode, GamepadButton.West);
        b.BindPad(Sell, GamepadButton.East);
        b.BindPad(Shop, GamepadButton.North);
        b.BindPad(Clean, GamepadButton.RightTrigger);
        b.BindPad(Clean, GamepadButton.LeftTrigger);
        b.BindPad(Pause, GamepadButton.Start);
        b.BindPad(Jump, GamepadButton.RightShoulder);
        b.BindPad(Sprint, GamepadButton.LeftStickPress);
        b.BindPad(Tool1, GamepadButton.DPadLeft);
        b.BindPad(Tool2, GamepadButton.DPadUp);
        b.BindPad(Tool3, GamepadButton.DPadRight);
        b.BindPad(Help, GamepadButton.Select);
        b.BindPad(Highlight, GamepadButton.DPadDown);
    }

    /// <summary>Puts every key, mouse and pad button of <paramref name="b"/> back as the game ships them.</summary>
    public static void ResetToDefaults(InputBindings b) => b.CopyFrom(CreateDefault());
}
