/*
 * Connects the settings controls to the shared settings service and shows the service's values
 * back on the labels and sliders. Button methods and slider listeners go through Edit, which hands
 * a small change to the service; the service's Changed event leads back through OnChanged to Show,
 * which redraws every value. Button edits are passed as durable at once, while slider edits only
 * set a pending flag that Update or OnDisable later turns into one Commit. Awake has to run before
 * the rest, since it fetches the service that Edit and Show depend on.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.UI;

namespace Grindle.Settings;

/// <summary>
/// The settings screen's behaviour: its sliders and switches edit <see cref="GameSettingsService"/>, the
/// value texts follow the settings, and "reset progress" asks first. Slider drags are written as they
/// move and made durable once the pointer lets go (or the screen closes).
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The sensitivity slider runs 0..1 on a log scale, so 1× sits near the middle of 0.05–10×.</summary>
    private static readonly float SensitivitySpan = MathF.Log(GameSettings.MaxSensitivity / GameSettings.MinSensitivity);

    public Slider? sensitivitySlider;
    public Label? sensitivityValue;
    public Slider? fieldOfViewSlider;
    public Label? fieldOfViewValue;
    public Label? uiScaleValue;
    public Label? invertYValue;
    public Label? windowModeValue;
    public Label? frameCapValue;
    public Label? vsyncValue;
    public Node? confirmResetPanel;
    public Node? controlsPanel;
    public Node? accessibilityPanel;
    public Label? colourVisionValue;
    public Label? textSizeValue;
    public Label? crosshairSizeValue;
    public Label? crosshairColourValue;
    public Label? crosshairDotValue;
    public Label? cleanModeValue;
    public Label? repeatValue;
    public Label? smoothingValue;
    public Label? reduceMotionValue;
    public Label? captionsValue;
    public Slider? adsVolumeSlider;
    public Label? resetDoneText;

    /// <summary>Keeps the card inside the safe area; a UI size step holds the stepper under the pointer through it.</summary>
    public SafeAreaFit? fit;
    /// <summary>
    /// The two steppers StepUiScale picks between, so that the one just clicked can be held in
    /// place.
    /// </summary>
    public Button? uiScaleDown;
    public Button? uiScaleUp;

    /// <summary>Runs after a confirmed reset (the gameplay scene reloads, so nothing in memory writes the old progress back).</summary>
    public Action? afterReset;

    private GameSettingsService? _service;
    /// <summary>
    /// True from a slider's first non-durable edit until CommitPending runs.
    /// </summary>
    private bool _uncommitted;
    /// <summary>
    /// Keeps a repeated Awake from adding the slider listeners twice, which would run each edit
    /// twice per move.
    /// </summary>
    private bool _wired;

    /// <summary>
    /// Takes the log of the multiplier's ratio to the minimum, as a share of the whole span. With
    /// 0.05 to 10 the span is ln 200, so 1× gives ln 20 / ln 200, about 0.57. Clamping first keeps
    /// the result within 0..1 and the logarithm away from zero.
    /// </summary>
    public static float SensitivityToSlider(float multiplier) =>
        MathF.Log(Math.Clamp(multiplier, GameSettings.MinSensitivity, GameSettings.MaxSensitivity) / GameSettings.MinSensitivity) / SensitivitySpan;

    /// <summary>
    /// The inverse of SensitivityToSlider: equal slider steps multiply the sensitivity by equal
    /// factors. With 0.05 to 10, the middle (0.5) gives 0.05 × √200, about 0.71×.
    /// </summary>
    public static float SliderToSensitivity(float t) => GameSettings.MinSensitivity * MathF.Exp(Math.Clamp(t, 0f, 1f) * SensitivitySpan);

    protected override void Awake()
    {
        _service = GameSettingsService.Current;
        _service.Changed += OnChanged;
        if (!_wired)
        {
            _wired = true;
            // A drag changes the value many times, so these edits are not durable; CommitPending
            // makes the last one stick.
            sensitivitySlider?.OnValueChanged.AddListener(v => Edit(s => s.MouseSensitivity = SliderToSensitivity(v), durable: false));
            fieldOfViewSlider?.OnValueChanged.AddListener(v => Edit(s => s.FieldOfView = v, durable: false));
            adsVolumeSlider?.OnValueChanged.AddListener(v => Edit(s => s.AdsVolume = v, durable: false));
        }
    }

    /// <summary>
    /// Changes made elsewhere may have come before the screen opened, so every value is read
    /// afresh; before Awake has set the service this shows nothing.
    /// </summary>
    protected override void OnEnable() => Show(_service?.Settings);

    // The screen opens on its first page again, whichever way it was closed (Close, Esc, F10).
    protected override void OnDisable()
    {
        // The screen can close in mid-drag, before Update has seen the pointer released, so the
        // pending edit is committed here.
        CommitPending();
        if (controlsPanel is { ActiveSelf: true }) controlsPanel.SetActive(false);
        if (accessibilityPanel is { ActiveSelf: true }) accessibilityPanel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The service is reached through a static property and may outlive this component; leaving
        // the handler attached would keep the component referenced and called.
        if (_service is not null) _service.Changed -= OnChanged;
    }

    protected override void Update()
    {
        // Waits for the release, so a whole drag costs one commit however many values it passed
        // through.
        if (_uncommitted && !InputSystem.For(EngineContext.Current).PrimaryPointerHeld) CommitPending();
    }

    public void StepUiScale(int percent)
    {
        // The new size rescales this very panel: the stepper just clicked stays where the pointer is.
        var stepper = percent < 0 ? uiScaleDown : uiScaleUp;
        // The hold is asked for before the edit, while the stepper still sits where it was
        // clicked; Layout follows once the new scale is set.
        if (fit is not null && stepper?.Node.GetComponent<RectTransform>() is { } rt) fit.HoldUnderPointer(rt);
        // Integer division drops the value to a multiple of ten after the step: 100 + 10 gives
        // 110, while an uneven 95 + 10 = 105 gives 100.
        Edit(s => s.UiScale = (s.UiScale + percent) / 10 * 10);
        fit?.Layout();
    }
    public void ToggleInvertY() => Edit(s => s.InvertY = !s.InvertY);
    public void ToggleWindowMode() => Edit(s => s.WindowMode = s.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);
    public void NextFrameCap() => Edit(s => s.FrameCap = GameSettings.NextFrameCap(s.FrameCap));
    public void ToggleVSync() => Edit(s => s.VSync = !s.VSync);

    public void StepTextSize(int percent) => Edit(s => s.TextScale = (s.TextScale + percent) / 10 * 10);
    /// <summary>
    /// Same rounding as the other steppers but in multiples of 25: 110 + 25 = 135 becomes 125.
    /// </summary>
    public void StepCrosshairSize(int percent) => Edit(s => s.CrosshairSize = (s.CrosshairSize + percent) / 25 * 25);
    public void NextColourVision() => Edit(s => s.ColourVision = Next(s.ColourVision));
    public void NextCrosshairColour() => Edit(s => s.CrosshairColour = Next(s.CrosshairColour));
    public void ToggleCrosshairDot() => Edit(s => s.CrosshairDot = !s.CrosshairDot);
    public void ToggleCleanMode() => Edit(s => s.CleanToggle = !s.CleanToggle);
    public void ToggleRepeat() => Edit(s => s.RepeatOnHold = !s.RepeatOnHold);
    public void NextSmoothing() => Edit(s => s.LookSmoothing = Next(s.LookSmoothing));
    public void ToggleReduceMotion() => Edit(s => s.ReduceMotion = !s.ReduceMotion);
    public void ToggleCaptions() => Edit(s => s.Captions = !s.Captions);

    public void OpenControls() => controlsPanel?.SetActive(true);
    public void OpenAccessibility() => accessibilityPanel?.SetActive(true);

    /// <summary>The value after <paramref name="value"/> in its enumeration, wrapping (a cycling button).</summary>
    public static T Next<T>(T value) where T : struct, Enum
    {
        // Values come in numeric order, so LookSmoothing goes Off, Low, High and back to Off. A
        // value the enumeration does not define has index -1, and the step then lands on the first
        // entry.
        var all = Enum.GetValues<T>();
        return all[(Array.IndexOf(all, value) + 1) % all.Length];
    }

    public static string ColourVisionName(ColourVision v) => v switch
    {
        ColourVision.Deuteranopia => "Deuteranopia",
        ColourVision.Protanopia => "Protanopia",
        ColourVision.Tritanopia => "Tritanopia",
        ColourVision.HighContrast => "High contrast",
        _ => "Default",
    };

    public void AskResetProgress()
    {
        // Clears the message of an earlier reset, so it can't be read as the answer to this new
        // question.
        if (resetDoneText is not null) resetDoneText.Text = "";
        confirmResetPanel?.SetActive(true);
    }

    public void CancelResetProgress() => confirmResetPanel?.SetActive(false);

    /// <summary>
    /// The callback runs last because it may reload the scene; the panel is hidden and the message
    /// written while this screen is still there.
    /// </summary>
    public void ConfirmResetProgress()
    {
        confirmResetPanel?.SetActive(false);
        GameSettingsService.ResetProgress();
        if (resetDoneText is not null) resetDoneText.Text = "Progress reset.";
        afterReset?.Invoke();
    }

    /// <summary>
    /// The one way this screen changes a setting. Without a service the edit is dropped and nothing
    /// is marked pending.
    /// </summary>
    private void Edit(Action<GameSettings> edit, bool durable = true)
    {
        if (_service is null) return;
        _service.Change(edit, durable);
        // Or-ing keeps an earlier slider edit pending when a durable button edit follows it.
        _uncommitted |= !durable;
    }

    private void CommitPending()
    {
        if (!_uncommitted) return;
        // Cleared before the commit, so later frames find nothing pending and do not commit again.
        _uncommitted = false;
        GameSettingsService.Commit();
    }

    private void OnChanged(GameSettings s)
    {
        // A change can still be announced once this component is no longer alive, and its labels
        // must not be touched then.
        if (IsAlive) Show(s);
    }

    /// <summary>
    /// Redraws everything rather than only what changed, so a new setting needs its line here to
    /// follow the service.
    /// </summary>
    private void Show(GameSettings? s)
    {
        if (s is null) return;
        // Set without notifying: a normal set would fire the slider's listener, which calls Edit
        // and so changes the settings again from inside their own update.
        sensitivitySlider?.SetValueWithoutNotify(SensitivityToSlider(s.MouseSensitivity));
        fieldOfViewSlider?.SetValueWithoutNotify(s.FieldOfView);
        SetText(sensitivityValue, $"{s.MouseSensitivity:0.00}×");
        SetText(fieldOfViewValue, $"{s.FieldOfView:0}°");
        SetText(uiScaleValue, $"{s.UiScale} %");
        SetText(invertYValue, s.InvertY ? "On" : "Off");
        SetText(windowModeValue, s.WindowMode == WindowMode.Borderless ? "Borderless" : "Windowed");
        // A cap of zero or less stands for no limit.
        SetText(frameCapValue, s.FrameCap > 0 ? $"{s.FrameCap} fps" : "Unlimited");
        SetText(vsyncValue, s.VSync ? "On" : "Off");
        adsVolumeSlider?.SetValueWithoutNotify(s.AdsVolume);
        SetText(colourVisionValue, ColourVisionName(s.ColourVision));
        SetText(textSizeValue, $"{s.TextScale} %");
        SetText(crosshairSizeValue, $"{s.CrosshairSize} %");
        SetText(crosshairColourValue, s.CrosshairColour.ToString());
        SetText(crosshairDotValue, s.CrosshairDot ? "On" : "Off");
        SetText(cleanModeValue, s.CleanToggle ? "Toggle" : "Hold");
        SetText(repeatValue, s.RepeatOnHold ? "On" : "Off");
        SetText(smoothingValue, s.LookSmoothing.ToString());
        SetText(reduceMotionValue, s.ReduceMotion ? "On" : "Off");
        SetText(captionsValue, s.Captions ? "On" : "Off");
    }

    /// <summary>
    /// Lets a scene leave out any value label.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
