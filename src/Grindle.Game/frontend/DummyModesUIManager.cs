/*
 * Keeps one of seven menu panels open at a time by closing them all and then opening the wanted
 * one. Opening a mode also plays the click sound and shows a loading panel, which a routine hides
 * later. The handle of that routine is the only state kept here, so a new opening can cancel the
 * previous countdown. Unset panels are skipped.
 */
using System.Collections;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;

namespace Grindle.FrontEnd;

/// <summary>Switches the menu between its main panel and the six mode panels; opening a mode shows a 3 s loading panel (real time).</summary>
public sealed class DummyModesUIManager : Component
{
    public const float LoadingSeconds = 3f;

    public Node? mainMenuPanel;
    public Node? mode1Panel, mode2Panel, mode3Panel, mode4Panel, mode5Panel, mode6Panel;
    public Node? dumyLoadingPanel;
    public AudioSource? buttonClickSfxSound;

    private Routine? _loading;

    public void ShowMainPanel()
    {
        DeactivateAllPanels();
        ActivatePanel(mainMenuPanel, true);
    }

    public void ShowMode1Panel() => ShowMode(mode1Panel);
    public void ShowMode2Panel() => ShowMode(mode2Panel);
    public void ShowMode3Panel() => ShowMode(mode3Panel);
    public void ShowMode4Panel() => ShowMode(mode4Panel);
    public void ShowMode5Panel() => ShowMode(mode5Panel);
    public void ShowMode6Panel() => ShowMode(mode6Panel);

    /// <summary>Shows the loading panel and hides it again 3 s of real time later, whatever the time scale.</summary>
    public void DumyLoadingPanel()
    {
        ActivatePanel(dumyLoadingPanel, true);
        // Without this an earlier countdown would hide the panel too soon: with openings at 0 s
        // and 2 s it must go at 5 s, but the first routine would end it at 3 s.
        StopRoutine(_loading);
        _loading = StartRoutine(HideLoadingLater());
    }

    private IEnumerator HideLoadingLater()
    {
        yield return Wait.RealSeconds(LoadingSeconds);
        ActivatePanel(dumyLoadingPanel, false);
    }

    private void ShowMode(Node? panel)
    {
        DeactivateAllPanels();
        ActivatePanel(panel, true);
        PlayButtonClickSfx();
        DumyLoadingPanel();
    }

    private void DeactivateAllPanels()
    {
        // The loading panel is not in this list, so going back to the main panel leaves a running
        // countdown to finish by itself.
        ActivatePanel(mainMenuPanel, false);
        ActivatePanel(mode1Panel, false);
        ActivatePanel(mode2Panel, false);
        ActivatePanel(mode3Panel, false);
        ActivatePanel(mode4Panel, false);
        ActivatePanel(mode5Panel, false);
        ActivatePanel(mode6Panel, false);
    }

    private static void ActivatePanel(Node? panel, bool condition) => panel?.SetActive(condition);

    private void PlayButtonClickSfx()
    {
        if (buttonClickSfxSound is not null && buttonClickSfxSound.Node.ActiveInHierarchy) buttonClickSfxSound.Play();
    }
}
