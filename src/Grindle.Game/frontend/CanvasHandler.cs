using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.FrontEnd;

/// <summary>
/// The gameplay pause. The "Pause" button (Esc, or the on-screen Pause button) holds the game still under
/// <see cref="pausePanel"/> and hands the pointer to the panel; Resume gives the view back; Restart reloads
/// the scene running. Esc on the open panel resumes, as on any desktop. A window that loses focus or is
/// minimised pauses too (the cursor is freed); only the player resumes.
/// </summary>
public sealed class CanvasHandler : Component
{
    public Node? pausePanel;
    public AudioSource? audioSource;
    public FirstPersonController? player;

    private bool _heldPlayer;
    private long _heldByOtherFrame = -10;
    private bool _playerCouldMove, _cameraCouldMove;

    public bool IsPaused => pausePanel is not null && pausePanel.ActiveSelf;

    protected override void Awake()
    {
        player ??= FindFirst<FirstPersonController>();
        GamePause.SetPlayerPause(false);
    }

    protected override void Update()
    {
        // While another owner (the shop) holds the player, Esc is theirs, also on the frame they let go.
        if (player is not null && !_heldPlayer && (!player.cameraCanMove || !player.playerCanMove)) _heldByOtherFrame = Time.FrameCount;
        if (!Input.GetButtonDown(GameBindings.Pause)) return;
        if (IsPaused) ResumeGame();
        else if (Time.FrameCount - _heldByOtherFrame > 1) PauseGame();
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
        GamePause.SetPlayerPause(true);
        pausePanel?.SetActive(true);
        if (player is not null && !_heldPlayer)
        {
            _heldPlayer = true;
            _playerCouldMove = player.playerCanMove;
            _cameraCouldMove = player.cameraCanMove;
            player.playerCanMove = false;
            player.cameraCanMove = false;
        }
        Input.SetCursorLocked(false);
    }

    public void ResumeGame()
    {
        GamePause.SetPlayerPause(false);
        pausePanel?.SetActive(false);
        if (player is not null && _heldPlayer)
        {
            _heldPlayer = false;
            player.playerCanMove = _playerCouldMove;
            player.cameraCanMove = _cameraCouldMove;
            if (player.lockCursor && !GamePause.Current.OfflineFrozen) Input.SetCursorLocked(true);
        }
    }

    public void RestartGame()
    {
        GamePause.ReleaseAll();
        var scenes = EngineContext.Current.Scenes;
        if (scenes.ActiveScene is { } scene) scenes.LoadScene(scene.BuildIndex);
    }
}
