using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;

namespace Grindle.FrontEnd;

/// <summary>
/// A small notice in the bottom-left corner, on every screen, while the stored settings are not being
/// kept (no usable file, a read-only one, or saves failing): a player must never lose progress without
/// being told. Lives in the kept-objects scene; reads one flag per frame and changes nothing unless it flips.
/// </summary>
public sealed class SaveStatusNotice : Component
{
    public const string NoticeText = "Progress is not being saved";

    public Node? panel;

    private bool _shown = true;

    /// <summary>Builds the notice (hidden until needed) in the scene that survives scene changes.</summary>
    public static SaveStatusNotice Create(SceneManager scenes)
    {
        var root = scenes.Persistent.CreateNode("Save Status");
        var canvas = Canvas.CreateScreenCanvas("Save Status Canvas", sortingOrder: 900, parent: root);

        var box = RectTransform.Create("Notice", canvas.Node);
        box.Set(new(0f, 0f), new(0f, 0f), new(0f, 0f), new(24f, 24f), new(430f, 58f));
        var back = box.Node.AddComponent<Image>();
        back.Sprite = UiSprites.Rounded("SaveStatus_Rounded", 14);
        back.Type = Image.ImageType.Sliced;
        back.Color = new Color(0.35f, 0.08f, 0.05f, 0.85f);
        back.RaycastTarget = false;

        var text = RectTransform.Create("Label", box.Node);
        text.Stretch(left: 16f, right: 16f);
        var label = text.Node.AddComponent<Label>();
        label.Text = NoticeText;
        label.FontSize = 28f;
        label.Bold = true;
        label.Color = new Color(1f, 0.85f, 0.55f, 1f);

        var notice = root.AddComponent<SaveStatusNotice>();
        notice.panel = box.Node;
        notice.Refresh();
        return notice;
    }

    /// <summary>Whether the notice is up.</summary>
    public bool IsShown => _shown;

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool show = !Prefs.IsPersistent;
        if (show == _shown || panel is null) return;
        _shown = show;
        panel.SetActive(show);
    }
}
