/*
 * Reads the command line once, left to right, into an object whose properties start at their
 * defaults and are overwritten as options turn up. A problem does not stop the reading: each
 * becomes a sentence in a list, so one run can report several at once. Number options are checked
 * against their range as they are read, while clashes between options are looked for after the
 * last argument, when their order no longer matters. A caller has to look at that list before
 * acting on the other properties, because a refused number leaves no other trace.
 */
using System.Globalization;

namespace Grindle.App;

/// <summary>What the command line asked for. <see cref="Parse"/> never throws; it reports problems in <see cref="Errors"/>.</summary>
internal sealed class LaunchOptions
{
    /// <summary>
    /// Kept as typed: a misspelt scene name adds nothing to Errors here.
    /// </summary>
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when no valid number was given; a stored value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Above 0 and at most 1 when set by the option; the default 1/60 is the 0.016667 quoted in the
    /// usage text.
    /// </summary>
    public float FrameTime { get; private set; } = 1f / 60f;
    public string? DataDir { get; private set; }
    /// <summary>
    /// Not nullable, so an explicit --seed 0 cannot be told apart from no --seed at all.
    /// </summary>
    public int Seed { get; private set; }
    public string? ReportPath { get; private set; }
    public bool Help { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? FrameTimesPath { get; private set; }

    /// <summary>A file the run keeps rewriting with the number of frames done, for whoever watches a long run.</summary>
    public string? ProgressPath { get; private set; }
    public bool HiddenWindow { get; private set; }
    public string? Autoplay { get; private set; }
    /// <summary>
    /// Null and 0 differ: null is no request, 0 is a request to lift the cap, so test for null and
    /// not for 0.
    /// </summary>
    public int? FrameRateCap { get; private set; }

    /// <summary>The window's size at open (--size WxH); null keeps the backend's 1280×720.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public string? ConfigDir { get; private set; }
    public bool AdsOffline { get; private set; }
    public bool AdsNoFill { get; private set; }
    public bool RemoteFail { get; private set; }
    public bool Offline { get; private set; }
    public string? GalleryDir { get; private set; }

    /// <summary>The mode to play (--mode N, 1-based); null leaves the choice to the menu.</summary>
    public int? Mode { get; private set; }

    /// <summary>Where log files and crash reports go; null = the user's state directory.</summary>
    public string? LogDir { get; set; }

    /// <summary>Where F12 screenshots go; null = the user's pictures folder.</summary>
    public string? ScreenshotDir { get; private set; }

    /// <summary>
    /// Empty after a clean parse. Entries follow the order of the arguments, with the clashes
    /// between options at the end.
    /// </summary>
    public List<string> Errors { get; } = new();

    /// <summary>
    /// Written by hand and not derived from the switch in Parse, so a new option, a changed limit
    /// or another game mode has to be entered here as well.
    /// </summary>
    public const string Usage = """
        Usage: Grindle [options]

          --scene <name>        start in this scene (default: the first scene of the build)
          --headless            run without a window or sound (tests, bots, measurements)
          --frames <n>          stop after n frames (headless runs without it go until Ctrl+C)
          --frame-time <s>      seconds of game time per headless frame (default 0.016667)
          --data-dir <dir>      keep stored progress and settings in this folder
          --log-dir <dir>       write the log and crash reports into this folder
                                (default: the user's state folder)
          --screenshot-dir <dir>  save F12 screenshots into this folder
                                (default: ~/Pictures/Grindle, else ~/.local/share/grindle/screenshots)
          --seed <n>            seed of the random numbers (default 0)
          --report <file.json>  write measurements to this file at exit
          --frame-times <csv>   write every frame's times (and, in a window, its triangles,
                                draw calls and uploaded bytes) to this file at exit
          --progress <file>     keep the number of frames done in this file (rewritten every 30 frames),
                                so a watcher can tell a slow run from a stuck one
          --screenshot <png>    save the last frame (see --frames, default 120) and exit
          --hidden-window       render in a window that is never shown (screenshots, checks)
          --fps <n>             cap the window's frame rate; 0 lifts every cap (default: the game's own, 60)
          --size <w>x<h>        open the window at this size (default 1280x720)
          --autoplay <name>     let a scripted player play through the input: clean, coils, loop
          --mode <n>            play mode n (1 Home Crater, 2 Far Side, 3 Against the Clock,
                                4 Deep Mud, 5 Meteor Shower, 6 Free Clean); without --scene
                                it starts straight in play
          --gallery <dir>       render the fixed set of views (fixed seed) at 1280x720 and
                                1920x1080 into this folder, then exit
          --config-dir <dir>    read services.json from this folder (default
                                $XDG_CONFIG_HOME/grindle, else ~/.config/grindle)
          --ads-offline         the ad service never starts and every ad load fails
          --ads-no-fill         every ad load comes back without an ad
          --remote-fail         every remote-configuration fetch fails
          --offline             act as if the device had no network (the game freezes under a popup)
          --help                show this text

        Exit codes: 0 done, 1 crashed (a crash report is written), 2 bad command line, 3 no display,
        4 the run went well but its --report or --frame-times file could not be written,
        5 the game is already running on the same data folder.
        """;

    /// <summary>
    /// Expects the arguments without the program's name, which would be reported as an unknown
    /// option. A repeated option overwrites the earlier one: --seed 1 --seed 2 ends with 2, while
    /// --seed 1 --seed x keeps 1 and adds an error. A text option repeated without its value goes
    /// back to null.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own i onto it, so
            // the loop does not read it again as an option. With --scene menu --headless, i goes
            // from 0 to 1 here and the loop continues at 2. Call it at most once per option, since
            // a second call would take another argument.
            string? Value()
            {
                // Only a double dash marks the next option, so a negative number such as -5 still
                // counts as a value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                // Here i stays put, so in --scene --headless the missing name is reported and
                // --headless still takes effect.
                o.Errors.Add($"{a} needs a value.");
                return null;
            }

            // Names match exactly, including case, and a value must be its own argument: --seed=5
            // ends in the default branch.
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--log-dir":
                    o.LogDir = Value();
                    break;
                case "--report":
                    o.ReportPath = Value();
                    break;
                case "--gallery":
                    o.GalleryDir = Value();
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--frame-times":
                    o.FrameTimesPath = Value();
                    break;
                case "--progress":
                    o.ProgressPath = Value();
                    break;
                case "--hidden-window":
                    o.HiddenWindow = true;
                    break;
                case "--config-dir":
                    o.ConfigDir = Value();
                    break;
                case "--ads-offline":
                    o.AdsOffline = true;
                    break;
                case "--ads-no-fill":
                    o.AdsNoFill = true;
                    break;
                case "--remote-fail":
                    o.RemoteFail = true;
                    break;
                case "--autoplay":
                    o.Autoplay = Value();
                    break;
                case "--fps":
                    // A null from Value has already been reported, so skipping the block avoids a
                    // second error for the same option; the other number options do likewise.
                    if (Value() is { } fps)
                    {
                        if (int.TryParse(fps, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cap) && cap >= 0) o.FrameRateCap = cap;
                        else o.Errors.Add($"--fps wants a whole number, 0 or above, not \"{fps}\".");
                    }
                    break;
                case "--mode":
                    if (Value() is { } m)
                    {
                        // The upper limit comes from the list of modes, so the check and its
                        // message follow when a mode is added.
                        int count = Grindle.Modes.GameModes.All.Count;
                        if (int.TryParse(m, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) && mode >= 1 && mode <= count) o.Mode = mode;
                        else o.Errors.Add($"--mode wants a mode number from 1 to {count}, not \"{m}\".");
                    }
                    break;
                case "--screenshot-dir":
                    o.ScreenshotDir = Value();
                    break;
                case "--size":
                    if (Value() is { } size)
                    {
                        // Only a lowercase x separates: 1280x720 gives two parts, while 1280X720
                        // stays one part and is refused, as is 1x2x3 with three.
                        var parts = size.Split('x');
                        // The length test must come first, as it guards parts[1]. Each side is
                        // also limited to 16384.
                        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
                            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 180 && w <= 16384 && h <= 16384)
                            o.WindowSize = (w, h);
                        else o.Errors.Add($"--size wants <width>x<height> of at least 320x180, not \"{size}\".");
                    }
                    break;
                case "--frames":
                    if (Value() is { } f)
                    {
                        if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) o.Frames = n;
                        else o.Errors.Add($"--frames wants a whole number above 0, not \"{f}\".");
                    }
                    break;
                case "--frame-time":
                    if (Value() is { } t)
                    {
                        // The invariant culture makes 0.02 read the same on a system that writes
                        // decimals with a comma. NaN fails the comparison with 0 and infinity the
                        // one with 1, so neither gets through.
                        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= 1f) o.FrameTime = s;
                        else o.Errors.Add($"--frame-time wants seconds between 0 and 1, not \"{t}\".");
                    }
                    break;
                case "--seed":
                    if (Value() is { } sd)
                    {
                        // Any int is accepted, negative ones included; text beyond the int range
                        // fails to parse and is reported.
                        if (int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                        else o.Errors.Add($"--seed wants a whole number, not \"{sd}\".");
                    }
                    break;
                default:
                    // Stray words land here too: in --headless menu the flag takes no value, so
                    // menu is reported.
                    o.Errors.Add($"Unknown option \"{a}\".");
                    break;
            }
        }
        // Checked after the loop because --headless may come before or after --screenshot. A
        // --screenshot without its path is still null here, so it gives only the missing-value
        // error.
        if (o.ScreenshotPath is not null && o.Headless) o.Errors.Add("--screenshot needs a window; leave out --headless.");
        if (o.GalleryDir is not null && o.Headless) o.Errors.Add("--gallery needs a window; leave out --headless.");
        // Independent of the check above: --gallery with both --headless and --autoplay adds two
        // errors.
        if (o.GalleryDir is not null && o.Autoplay is not null) o.Errors.Add("--gallery arranges its own views; leave out --autoplay.");
        return o;
    }
}
