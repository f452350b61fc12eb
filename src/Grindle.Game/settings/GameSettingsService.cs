using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Platform.Mediation;

namespace Grindle.Settings;

/// <summary>
/// The player's settings for one engine context: loaded from the store on first use, changed through
/// <see cref="Change"/> (clamped, stored at once, applied at once) and announced by <see cref="Changed"/>
/// for the scene parts (the player's look and camera). The context-wide parts are applied here: the
/// frame-rate cap (the engine's target frame rate), the UI and text sizes, the ads' volume, the window through
/// <see cref="IDisplaySettings"/> when a window exists, and the stored key bindings.
/// </summary>
public sealed class GameSettingsService : IWindowModeToggle
{
    private readonly EngineContext _context;

    private GameSettingsService(EngineContext context, bool storedBindings)
    {
        _context = context;
        Settings = SettingsStore.Load();
        if (storedBindings) LoadBindings();
        ApplyContextWide();
    }

    public GameSettings Settings { get; private set; }

    public event Action<GameSettings>? Changed;

    public static GameSettingsService For(EngineContext context) => context.GetService<GameSettingsService>() ?? Install(context, storedBindings: true);

    /// <summary>
    /// Loads and applies the settings at launch (the window opens as the player left it). Scripted players
    /// keep the default keys (<paramref name="storedBindings"/> false): they press the keys the game ships with.
    /// </summary>
    public static GameSettingsService Install(EngineContext context, bool storedBindings)
    {
        var s = new GameSettingsService(context, storedBindings);
        context.SetService(s);
        context.SetService<IWindowModeToggle>(s);
        return s;
    }

    public static GameSettingsService Current => For(EngineContext.Current);

    /// <summary>
    /// Edits a copy of the settings, then writes, applies and announces the result. A slider calls this on
    /// every step with <paramref name="durable"/> false and the screen commits once the drag is over
    /// (<see cref="Commit"/>), so dragging does not write the file sixty times a second.
    /// </summary>
    public void Change(Action<GameSettings> edit, bool durable = true)
    {
        var next = Settings.Clone();
        edit(next);
        Settings = next;
        SettingsStore.Write(next);
        if (durable) Prefs.Save();
        ApplyContextWide();
        Changed?.Invoke(next);
    }

    /// <summary>The full-screen key: flips windowed and borderless and stores the choice like the settings screen does.</summary>
    public void ToggleWindowMode() =>
        Change(s => s.WindowMode = s.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);

    /// <summary>Makes every written setting durable.</summary>
    public static void Commit() => Prefs.Save();

    /// <summary>Stores the current key bindings (after a rebind or a reset to defaults).</summary>
    public void SaveBindings()
    {
        Prefs.SetString(SettingsKeys.Bindings, BindingsCodec.Encode(InputSystem.For(_context).Bindings));
        Prefs.Save();
    }

    /// <summary>Wipes the progress keys (cash, tools, cleaned shapes, tutorial); settings and volumes stay.</summary>
    public static int ResetProgress()
    {
        int n = Prefs.DeleteKeysWithPrefix(SettingsKeys.ProgressPrefix);
        Prefs.Save();
        Log.Info($"Settings: progress reset ({n} stored values removed).");
        return n;
    }

    private void ApplyContextWide()
    {
        var s = Settings;
        // The player's cap stands over the ad layer's 60 (0: the player asked for no cap at all).
        _context.Time.UserFrameRateCap = s.FrameCap;
        UiUserScale.For(_context).Value = s.UiScale / 100f;
        UiTextScale.For(_context).Value = s.TextScale / 100f;
        _context.GetService<IDisplaySettings>()?.Apply(s.WindowMode, s.VSync);
        _context.GetService<IMediationService>()?.SetVolume(s.AdsVolume);
    }

    private void LoadBindings()
    {
        if (!Prefs.HasKey(SettingsKeys.Bindings)) return;
        var bindings = InputSystem.For(_context).Bindings;
        if (!BindingsCodec.TryApply(Prefs.GetString(SettingsKeys.Bindings, ""), bindings))
            Log.Warning($"Settings: stored \"{SettingsKeys.Bindings}\" is not a usable set of bindings; using the defaults.");
    }
}
