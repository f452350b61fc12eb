using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Settings;

/// <summary>
/// Under the message bar, the desktop's way to do what a message says in touch words: while the bar shows one
/// of the listed texts (kept word for word, "Tap OK to begin"), a hint names the click or the bound key
/// ("click SHOP or press B"). It looks at the bar only when its text changes; the key's name follows the
/// bindings through <see cref="KeyHintLabel"/>.
/// </summary>
public sealed class BarMessageHint : Component
{
    public Label? message;
    public Node? hintRoot;
    public KeyHintLabel? hint;
    public Label? hintText;

    private readonly List<(string Text, string Action, string Format)> _cases = new(4);
    private int _seenVersion = -1;
    private bool _seenShown;

    /// <summary>While the bar reads <paramref name="text"/>, the hint reads <paramref name="format"/> with {0} the key bound to <paramref name="action"/> (none: the format as it is).</summary>
    public void Add(string text, string action, string format) => _cases.Add((text, action, format));

    protected override void LateUpdate()
    {
        if (message is null || hintRoot is null || hint is null) return;
        bool shown = message.IsActiveAndEnabled;
        if (shown == _seenShown && message.TextVersion == _seenVersion) return;
        _seenShown = shown;
        _seenVersion = message.TextVersion;
        int match = -1;
        if (shown)
            for (int i = 0; i < _cases.Count && match < 0; i++)
                if (message.TextSpan.SequenceEqual(_cases[i].Text)) match = i;
        if (match >= 0)
        {
            // No key to name: the words alone.
            bool key = _cases[match].Action.Length > 0;
            hint.Enabled = key;
            if (key)
            {
                hint.action = _cases[match].Action;
                hint.format = _cases[match].Format;
            }
            else if (hintText is not null) hintText.Text = _cases[match].Format;
        }
        if (hintRoot.ActiveSelf != match >= 0) hintRoot.SetActive(match >= 0);
    }
}
