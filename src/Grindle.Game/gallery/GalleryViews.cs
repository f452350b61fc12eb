using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Feedback;
using Grindle.Modes;
using Grindle.Scenes;
using Grindle.Settings;

namespace Grindle.Gallery;

/// <summary>
/// The gallery's views, in the order they are taken (each builds on the state the ones before left):
/// a view arranges the scene and yields how many frames to let it play before the next step; when it
/// ends, the frame is captured.
/// </summary>
public static class GalleryViews
{
    /// <summary>A view; <paramref name="After"/> runs once its pictures are taken (putting back what it changed).</summary>
    public sealed record View(string Name, Func<GalleryStage, IEnumerable<int>> Arrange, Action? After = null);

    public static readonly IReadOnlyList<View> All = new View[]
    {
        new("start", Start),
        new("horizon", Horizon),
        new("machine", Machine),
        new("mid-clean", MidClean),
        new("completed-shape", CompletedShape),
        new("coils-on-pad", CoilsOnPad),
        new("sale", Sale),
        // The colour-vision settings over the same moment: the three island states, the HUD's buttons and bar, markers.
        new("colour-deuteranopia", s => Colour(s, ColourVision.Deuteranopia)),
        new("colour-protanopia", s => Colour(s, ColourVision.Protanopia)),
        new("colour-tritanopia", s => Colour(s, ColourVision.Tritanopia)),
        new("colour-high-contrast", s => Colour(s, ColourVision.HighContrast), RestoreColourVision),
        // Then one view per mode, each in its own gameplay scene (the colour views above need the home crater's).
        new("mode-1-home-crater", s => InMode(GameModes.Home, HomeCrater)),
        new("mode-2-far-side", s => InMode(GameModes.FarSide, FarSide)),
        new("mode-3-against-the-clock", s => InMode(GameModes.AgainstTheClock, AgainstTheClock)),
        new("mode-4-deep-mud", s => InMode(GameModes.DeepMud, DeepMud)),
        new("mode-5-meteor-shower", s => InMode(GameModes.MeteorShower, MeteorShower)),
        new("mode-6-free-clean", s => InMode(GameModes.FreeClean, FreeClean)),
    };

    /// <summary>Loads the gameplay scene in a mode, then arranges the new scene.</summary>
    private static IEnumerable<int> InMode(GameMode mode, Func<GalleryStage, IEnumerable<int>> arrange)
    {
        var context = EngineContext.Current;
        ModeSession.For(context).Choose(mode);
        context.Scenes.LoadScene(GameplayScene.Name);
        yield return 30;
        var stage = GalleryStage.Find(context.Scenes);
        if (stage is null) yield break;
        foreach (int frames in arrange(stage)) yield return frames;
    }

    /// <summary>A few wavy sweeps of the tool across the mud near the start.</summary>
    private static void Sweeps(GalleryStage s, float fromX, float toX, float z, int rows, int bite = int.MaxValue)
    {
        for (int i = 0; i < rows; i++)
            for (float x = fromX; x <= toX; x += 0.08f)
                s.Mud.PaintWorldPoint(new Vector3(x, 0f, z + i * 1.25f + 0.3f * MathF.Sin(x * 1.3f + i)), 0.3f, 1f, 0.4f, bite);
    }

    private static IEnumerable<int> HomeCrater(GalleryStage s)
    {
        s.Stand(GameplayScene.PlayerStart.X, GameplayScene.PlayerStart.Z, 10f, 22f);
        yield return 20;
    }

    private static IEnumerable<int> FarSide(GalleryStage s)
    {
        // Across the square islands to the station north of the mud: the low sun from the side, the lamp's pool
        // ahead, tall dark rocks and the far side's own asteroids overhead.
        s.Stand(-2f, 16f, -8f, 16f);
        yield return 2;
        Sweeps(s, -7f, 1f, 20f, 2);
        yield return 30;
    }

    private static IEnumerable<int> AgainstTheClock(GalleryStage s)
    {
        // The countdown over, the timer running.
        yield return 200;
        s.Stand(-3f, -10.5f, 8f, 30f);
        s.Brush.SetCleaningPressed(true);
        yield return 40;
        s.Brush.SetCleaningPressed(false);
    }

    private static IEnumerable<int> DeepMud(GalleryStage s)
    {
        s.Stand(-3f, -10.5f, 8f, 36f);
        yield return 2;
        // Upper rows: one pass of the starter brush only thinned them; the lowest: a second pass cleaned it through.
        Sweeps(s, -6f, -0.5f, -8.4f, 3, bite: 1);
        yield return 30;
        Sweeps(s, -6f, -0.5f, -8.4f, 1, bite: 1);
        yield return 10;
    }

    private static IEnumerable<int> MeteorShower(GalleryStage s)
    {
        s.Stand(-3f, -13f, 10f, 20f);
        yield return 2;
        int island = s.IslandNearest(new Vector3(0f, 0f, -4f));
        s.PaintIsland(island);
        yield return 30;
        // The shower's next meteor lands on the cleaned island (the only clean ground): caught as its mud splashes.
        var shower = EngineContext.Current.Scenes.FindFirst<Grindle.Modes.MeteorShower>();
        if (shower is null) yield break;
        int strikes = shower.Strikes;
        for (int i = 0; i < 1200 && !shower.IsFalling; i++) yield return 1;
        // Facing the spot it falls on, from a few metres back.
        var at = shower.Target;
        s.Stand(at.X - 1.5f, at.Z - 6.5f, 13f, 26f);
        for (int i = 0; i < 300 && shower.Strikes == strikes; i++) yield return 1;
        yield return 9;
    }

    private static IEnumerable<int> FreeClean(GalleryStage s)
    {
        s.Stand(-3f, -10.5f, 8f, 36f);
        yield return 2;
        Sweeps(s, -6f, -0.5f, -8.4f, 3);
        // Patches creep back over the sweeps.
        yield return 600;
    }


    private static IEnumerable<int> Colour(GalleryStage s, ColourVision vision)
    {
        _playersColourVision ??= GameSettingsService.Current.Settings.ColourVision;
        SetColourVision(vision);
        if (vision == ColourVision.Deuteranopia)
        {
            // Once: a coil out (its marker, the mode button) and the remaining-mud markers on.
            s.Coils.AddSandKg(s.Brush.GetActiveToolSlot()?.sandCapacityKg ?? 5f);
            Grindle.Engine.Core.Component.FindFirst<RemainingMudMarkers>()?.Toggle();
        }
        int island = s.IslandNearest(new Vector3(0f, 0f, -2f));
        var centre = s.IslandCentre(island);
        // On the island north-east of the completed one, facing it: it, the active one underfoot and idle ones beside.
        s.Stand(centre.X + 6f, centre.Z + 12f, -160f, 22f);
        yield return 30;
    }

    private static ColourVision? _playersColourVision;

    private static void RestoreColourVision()
    {
        SetColourVision(_playersColourVision ?? ColourVision.Default);
        _playersColourVision = null;
    }

    // Straight to the settings, never made durable here: the gallery may run on the player's own data folder.
    private static void SetColourVision(ColourVision vision) => GameSettingsService.Current.Change(x => x.ColourVision = vision, durable: false);

    private static IEnumerable<int> Start(GalleryStage s)
    {
        s.Stand(GameplayScene.PlayerStart.X, GameplayScene.PlayerStart.Z, 0f, 18f);
        yield return 20;
    }

    private static IEnumerable<int> Horizon(GalleryStage s)
    {
        // Toward the planet, a little above level: the ground's edge fading into space.
        s.Stand(GameplayScene.PlayerStart.X, GameplayScene.PlayerStart.Z, -24f, -4f);
        yield return 10;
    }

    private static IEnumerable<int> Machine(GalleryStage s)
    {
        var drop = GameplayCoilContent.DropPointXZ;
        s.Stand(drop.X - 0.6f, drop.Z - 1.6f, 62f, 10f);
        yield return 10;
    }

    private static IEnumerable<int> MidClean(GalleryStage s)
    {
        s.Stand(-3f, -10.5f, 8f, 36f);
        yield return 2;
        // A few sweeps already made, and the tool at work now.
        // Three wavy sweeps already made, a stride apart.
        for (int i = 0; i < 3; i++)
            for (float x = -6f; x <= -0.5f + i * 0.8f; x += 0.08f)
                s.Mud.PaintWorldPoint(new Vector3(x, 0f, -8.4f + i * 1.25f + 0.3f * MathF.Sin(x * 1.3f + i)), 0.3f, 1f, 0.4f);
        s.Brush.SetCleaningPressed(true);
        yield return 50;
    }

    private static IEnumerable<int> CompletedShape(GalleryStage s)
    {
        s.Brush.SetCleaningPressed(false);
        int island = s.IslandNearest(new Vector3(0f, 0f, -2f));
        var centre = s.IslandCentre(island);
        s.Stand(centre.X - 2f, centre.Z - 11f, 10f, 20f);
        yield return 2;
        s.PaintIsland(island);
        yield return 24;
    }

    private static IEnumerable<int> CoilsOnPad(GalleryStage s)
    {
        float kg = s.Brush.GetActiveToolSlot()?.sandCapacityKg ?? 5f;
        for (int i = 0; i < 3; i++)
        {
            s.Coils.AddSandKg(kg);
            yield return 40;
        }
        var picks = new List<Grindle.Coils.SandCoil>();
        var coils = Grindle.Engine.Core.EngineContext.Current.Scenes;
        var all = new List<Grindle.Coils.SandCoil>();
        coils.FindAll(all);
        foreach (var c in all) if (c.CanPick) picks.Add(c);
        foreach (var c in picks) s.Coils.TryPick(c);
        yield return 40;
        var drop = GameplayCoilContent.DropPointXZ;
        s.Stand(drop.X - 0.3f, drop.Z - 3.4f, 0f, 28f);
        yield return 4;
        s.Coils.DropAllHeld();
        yield return 34;
    }

    private static IEnumerable<int> Sale(GalleryStage s)
    {
        yield return 60;
        var drop = GameplayCoilContent.DropPointXZ;
        s.Stand(drop.X - 2.6f, drop.Z - 3.8f, 38f, 14f);
        yield return 2;
        s.Machine?.TrySell();
        yield return 70;
    }
}
