using Grindle.Engine.Core;

namespace Grindle.Game.Tests.World;

/// <summary>A target for scene calls that writes down what it was asked.</summary>
public sealed class CallLog : Component
{
    public List<string> Calls = new();

    public void Mark(string text) => Calls.Add(text);

    public void Flag(bool value) => Calls.Add(value.ToString());
}
