/*
 * Starts the game as a separate process and judges it from outside, by its screenshots, exit code
 * and output. The two drawing tests go through XvfbRun, load the PNG and test colours in chosen
 * regions or at chosen points. For the points, Project rebuilds the scene's camera inside the test
 * process and works out which pixel a world position lands on. The last test starts the game
 * itself, so that it can control the display variables the process sees.
 */
using System.Numerics;
using Grindle.App;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Scenes;
using Raylib_cs;
using EngineCamera = Grindle.Engine.Rendering.Camera;

namespace Grindle.Playthrough.Tests.Window;

/// <summary>
/// Opens the real window (hidden, under Xvfb), draws the render test scene and checks the screenshot:
/// not blank, not mirrored, and the mud differs from a stamped clean disc where the camera puts them.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [XvfbFact]
    public void The_render_test_scene_draws_a_sensible_picture()
    {
        string png = Path.Combine(_dir, "smoke.png");
        {
            var (exit, output) = XvfbRun.Run($"--scene {GameScenes.RenderTest} --screenshot \"{png}\" --frames 120 --hidden-window", _dir);
            Assert.True(exit == 0, $"exit {exit}: {output}");
            Assert.True(File.Exists(png), output);

            var image = Raylib.LoadImage(png);
            try
            {
                // Project assumes this same size, so a different picture would make the pixel
                // probes further down look in the wrong places.
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);

                // One pixel in 36 is sampled, 214 × 120 = 25680 in all, and a flat or nearly flat
                // picture cannot reach 300 colours.
                var distinct = new HashSet<int>();
                for (int y = 0; y < image.Height; y += 6)
                    for (int x = 0; x < image.Width; x += 6)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        distinct.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                Assert.True(distinct.Count > 300, $"only {distinct.Count} distinct colours");

                // The red marker stands at +X of the camera, the blue one at −X: a mirrored picture swaps them.
                Assert.True(Centroid(image, static c => c.R > 150 && c.G < 90 && c.B < 90) > 0.6f * image.Width);
                // On a 1280 pixel wide picture the red centre must lie beyond x = 768 and the blue
                // one before x = 512. The gap keeps a marker near the middle from passing on
                // either side.
                Assert.True(Centroid(image, static c => c.B > 150 && c.R < 90 && c.G < 120) < 0.4f * image.Width);

                // The mud point is raised by 0.3 and the disc point is not, so the two probes aim
                // at different heights above the mask plane.
                var mudPixel = Project(RenderTestScene.MaskPointToWorld(new Vector2(0.62f, 0.82f)) + new Vector3(0, 0.3f, 0));
                // The disc probe takes its centre from the scene's own stamp list, so it follows
                // the stamp if that one is moved; reordering the list changes which disc is
                // tested.
                var s = RenderTestScene.Stamps[2];
                var discPixel = Project(RenderTestScene.MaskPointToWorld(new Vector2(s.X, s.Y)));
                var mud = Raylib.GetImageColor(image, (int)mudPixel.X, (int)mudPixel.Y);
                var disc = Raylib.GetImageColor(image, (int)discPixel.X, (int)discPixel.Y);
                Assert.True(mud.R > mud.B + 25, $"mud should be brown, got {mud.R},{mud.G},{mud.B}");
                // The margin of 150 is on the sum of three channels, so the disc must be brighter
                // by more than 50 per channel on average.
                Assert.True(disc.R + disc.G + disc.B > mud.R + mud.G + mud.B + 150, $"clean disc {disc.R},{disc.G},{disc.B} should be far lighter than mud {mud.R},{mud.G},{mud.B}");
                Assert.True(Math.Abs(disc.R - disc.B) < 40, $"clean ground should be grey, got {disc.R},{disc.G},{disc.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [XvfbFact]
    public void The_ui_test_scene_draws_its_widgets_and_text()
    {
        string png = Path.Combine(_dir, "ui.png");
        {
            var (exit, output) = XvfbRun.Run($"--scene {GameScenes.UiTest} --screenshot \"{png}\" --frames 60 --hidden-window", _dir);
            Assert.True(exit == 0, $"exit {exit}: {output}");
            var image = Raylib.LoadImage(png);
            try
            {
                // Counts every pixel in the rectangle without skipping; the right and bottom edges
                // are excluded. The bounds are fixed screen pixels, so moving a widget in the
                // scene means changing them here.
                int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
                {
                    int n = 0;
                    for (int y = y0; y < y1; y++)
                        for (int x = x0; x < x1; x++)
                            if (test(Raylib.GetImageColor(image, x, y))) n++;
                    return n;
                }
                // The panel in the top-left quarter holds lines of white text on a dark ground.
                int textPixels = Count(30, 30, 530, 320, static c => c.R > 200 && c.G > 200 && c.B > 200);
                int panelPixels = Count(30, 30, 530, 320, static c => c.R < 60 && c.G < 60 && c.B < 70);
                // The rectangle holds 500 × 290 = 145000 pixels, so the text must cover about 1%
                // of it and the dark ground about a third.
                Assert.True(textPixels > 1500, $"only {textPixels} text pixels");
                Assert.True(panelPixels > 50_000, $"only {panelPixels} panel pixels");
                // The pulsing button is red, low in the middle of the screen.
                Assert.True(Count(440, 540, 840, 680, static c => c.R > 200 && c.G < 110 && c.B < 110) > 5_000);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// Each case sets up a session in which the window cannot open. The failure must be a clean
    /// one: a single line on the error stream, nothing on standard output and an exit code of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":4242", null)]         // names a display nobody serves
    [InlineData("", "wayland-0")]       // a Wayland session without XWayland
    public async Task Without_a_display_that_opens_the_window_run_says_so_in_one_line_and_exits_3(string? display, string? wayland)
    {
        // On other systems the test returns here and passes without starting the game.
        if (!OperatingSystem.IsLinux()) return;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet", $"\"{XvfbRun.GameDll()}\" --scene {GameScenes.RenderTest} --frames 2 {XvfbRun.FolderArguments(_dir)}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        XvfbRun.IsolateFolders(psi);
        // The child inherits this process's environment, so both variables are removed first. A
        // null case then means the variable is absent, whatever the machine running the tests has
        // set.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (wayland is not null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading of standard output starts before the error stream is awaited. Draining one pipe
        // after the other could hang if the child filled the one nobody was reading.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string err = await p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(GameApp.ExitNoDisplay, p.ExitCode);
        // Blank lines are dropped before counting, and Assert.Single returns the one line left for
        // the text checks below.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("no display", line);
        Assert.Contains("X11", line);
        Assert.Equal("", (await stdout).Trim());
    }

    /// <summary>Mean x of the pixels that match, sampled every 4 pixels; −1 when none do.</summary>
    private static float Centroid(Image image, Func<Color, bool> match)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    sum += x;
                    n++;
                }
        // With 50 matching samples or fewer the test fails here, so the division below never meets
        // a zero count. At one sample per 4 × 4 block, that asks for a marker of roughly 800
        // pixels.
        Assert.True(n > 50, "the marker is not in the picture");
        return (float)(sum / n);
    }

    /// <summary>Where the scene's camera puts a world point on a 1280×720 screen.</summary>
    private static Vector3 Project(Vector3 world)
    {
        // A private engine context is made current only until the method returns, with an empty
        // scene loaded before the camera node is created. No window is opened.
        var ctx = new EngineContext();
        using var scope = ctx.MakeCurrent();
        ctx.Scenes.Register("probe", _ => { });
        ctx.Scenes.LoadImmediately("probe");
        EngineCamera.SetScreenSize(ctx, new Vector2(1280, 720));
        var node = new Node("eye") { LocalPosition = RenderTestScene.CameraPosition, LocalRotation = Rotations.Euler(RenderTestScene.CameraPitch, 0f, 0f) };
        var cam = node.AddComponent<EngineCamera>();
        // Position and pitch are read from the scene but this angle is written out, so it has to
        // agree with the scene's camera or the probes miss their targets.
        cam.FieldOfView = 60f;
        // Callers use X and Y directly as image coordinates, with row 0 at the top, and ignore Z.
        return cam.WorldToScreenPoint(world);
    }
}
