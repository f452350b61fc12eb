using Grindle.Engine.Input;

namespace Grindle.Engine.Tests.Input;

/// <summary>A small bindings table of the kind a game registers at start-up: walking keys, a pause key and a mouse action.</summary>
internal static class TestBindings
{
    public const string Pause = "Pause";
    public const string Clean = "Clean";

    public static void Install(InputSystem input)
    {
        var b = input.Bindings;
        b.Bind(InputBindings.MoveForward, Key.W);
        b.Bind(InputBindings.MoveBack, Key.S);
        b.Bind(InputBindings.MoveLeft, Key.A);
        b.Bind(InputBindings.MoveRight, Key.D);
        b.Bind(Pause, Key.Escape);
        b.Bind(Clean, MouseButton.Left);
        input.RefreshBindings();
    }
}
