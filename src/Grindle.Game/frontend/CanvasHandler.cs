using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.FrontEnd;

/// <summary>
/// The gameplay pause. The "Pause" button (Esc, or the on-screen Pause button) holds the game still under
/// <see cref="pausePanel"/>; Resume gives the view back; Restart reloads the scene running. The pause is an
/// entry of the focus stack: Esc reaches it through the stack (on an empty stack it pauses; over a panel
/// that Esc does not close it opens the pause above that panel; on the open pause it resumes). Its entry
/// freezes the game, so nothing but Resume (or a loading screen) runs it again. A window that loses focus or is
/// minimised pauses too; only the player resumes.
/// </summary>
public sealed class CanvasHandler : Component
{
    public Node? pausePanel;
    public AudioSource? audioSource;
    public FirstPersonController? player;

    private Action? _pause, _resume;

    public bool IsPaused => pausePanel is not null && pausePanel.ActiveSelf;

    protected override void Awake()
    {
        player ??= SceneLookup.First<FirstPersonController>(this, nameof(player), includeInactive: false);
        var focus = FocusStack.Current;
        focus.ApplyTime();
        if (player is not null) focus.BindPlayer(player);
        focus.PauseOpener = _pause ??= PauseGame;
    }

    protected override void OnDestroy()
    {
        var focus = FocusStack.Current;
        if (ReferenceEquals(focus.PauseOpener, _pause)) focus.PauseOpener = null;
        focus.Remove(this);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) PauseForWindow();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseForWindow();
    }

    private void PauseForWindow()
    {
        if (pausePanel is not null && !IsPaused && Node.ActiveInHierarchy) PauseGame();
    }

    public void PauseGame()
    {
        audioSource?.Play();
        pausePanel?.SetActive(true);
        var focus = FocusStack.Current;
        // Asked for again over something that opened above it (the offline popup): it comes back on top.
        focus.BringToTop(this);
        // Its entry freezes the game for as long as it is held.
        focus.Hold(this, FocusNames.Pause, player, _resume ??= ResumeGame, pausePanel?.GetComponent<Canvas>(), FocusKind.Pause, freezes: true);
        focus.ApplyTime();
    }

    public void ResumeGame()
    {
        pausePanel?.SetActive(false);
        var focus = FocusStack.Current;
        focus.Remove(this);
        // The game runs unless the offline popup still holds it.
        focus.ApplyTime();
    }

    public void RestartGame()
    {
        FocusStack.Current.ThawAll();
        var scenes = EngineContext.Current.Scenes;
        if (scenes.ActiveScene is { } scene) scenes.LoadScene(scene.BuildIndex);
    }
}
