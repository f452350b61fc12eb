using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;

namespace Grindle.Scenes;

/// <summary>A loading screen: a full-screen panel with the title moon, a caption and a filling bar, carrying the <see cref="SceneLoader"/>.</summary>
internal static class LoadingPanelBuilder
{
    public static SceneLoader Build(FrontEndUi ui, Node canvas, string name, string caption, bool active, float duration = 5f)
    {
        var panelRt = FrontEndUi.Fill(canvas, name);
        ui.Panel(panelRt, new Color(0.03f, 0.04f, 0.08f, 1f), rounded: false);
        var panel = panelRt.Node;
        // Set inactive before the loader is added, so it starts filling only when the panel is shown.
        if (!active) panel.SetActive(false);

        ui.Picture(panel, "Moon", FrontEndArt.TitleMoon(), new(0.5f, 0.5f), new(0f, 90f), new(300f, 300f));
        FrontEndUi.Text(panel, "Caption", caption, 40f, new(0.5f, 0.5f), new(0f, -110f), new(1200f, 60f), bold: true);

        var bar = FrontEndUi.Rect(panel, "Bar", new(0.5f, 0.5f), new(0f, -190f), new(900f, 28f));
        ui.Panel(bar, new Color(1f, 1f, 1f, 0.15f));
        var area = FrontEndUi.Fill(bar.Node, "Fill Area");
        area.Stretch(4f, 4f, 4f, 4f);
        var fill = RectTransform.Create("Fill", area.Node);
        fill.Set(Vector2.Zero, new(0f, 1f), new(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        ui.Panel(fill, FrontEndUi.Accent).RaycastTarget = false;

        var slider = panel.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        // A progress bar, not a control: no greyed, half-transparent "disabled" look on the panel it sits on
        // (the menu's buttons showed through the loading screen, its bar across them).
        slider.DisabledColor = Color.White;
        slider.SetValueWithoutNotify(0f);
        var loader = panel.AddComponent<SceneLoader>();
        loader.duration = duration;
        return loader;
    }
}
