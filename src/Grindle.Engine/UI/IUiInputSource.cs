using System.Numerics;

namespace Grindle.Engine.UI;

/// <summary>
/// Where the event system takes its pointers and keys from each frame; the input layer implements it and
/// is set once on <see cref="EventSystem.Source"/>. Tests skip it and feed <see cref="EventSystem.SetPointers"/>.
/// </summary>
public interface IUiInputSource
{
    /// <summary>Adds this frame's pointers (mouse and touches) to <paramref name="into"/>.</summary>
    void ReadPointers(List<UiPointer> into);

    /// <summary>Adds the characters typed and the steering keys pressed this frame.</summary>
    void ReadKeyboard(List<char> typed, List<UiKey> pressed);
}
