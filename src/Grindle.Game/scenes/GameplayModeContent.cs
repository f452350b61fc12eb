using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;
using Grindle.Engine.Terrains;
using Grindle.Engine.UI;
using Grindle.Modes;
using Grindle.Scenes.Props;
using Grindle.Scenes.UI;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// What a mode adds to the gameplay scene: its best kept, a fresh start for the modes that start from nothing,
/// the clock with its countdown and results, the mud that grows back, the meteors, and the lamp on the tool.
/// </summary>
public static class GameplayModeContent
{
    /// <summary>The big "3", "2", "1" in the middle of the screen before the clock starts (the HUD does not make room for it).</summary>
    public const string ClockCountdownName = "Clock Countdown";

    /// <summary>Above the HUD and the tutorial's layers, below the pause panel and the loading screens.</summary>
    public const int ResultsSortingOrder = 260;

    /// <summary>The scene's pieces a mode's rules bind to.</summary>
    public readonly record struct Parts(GameplayHud Hud, FirstPersonController Player, BrushCleanController Brush, MudCleanSurface Mud,
        CleanShapeSystem Shapes, SandCoilSystem Coils, SandSellMachine? Machine, CashRewardHud Cash, ShopSystem Shop, Terrain Terrain,
        GameplayFrontEndContent.Loaders Loaders);

    /// <summary>
    /// Points the cash and the tools at the mode's own keys (each mode has its own wallet and tools) and, for a
    /// mode that starts from nothing, forgets the last run. Called before anything of the scene has woken.
    /// </summary>
    public static void UseModeProgress(GameMode mode)
    {
        var context = EngineContext.Current;
        CashBalance.For(context).UseKey(mode.ProgressKey(CashBalance.PrefsKey));
        ToolOwnership.For(context).UseKeys(mode.ProgressKey(ToolOwnership.OwnedPrefsKey), mode.ProgressKey(ToolOwnership.EquippedPrefsKey));
        if (mode.FreshEachRun) ForgetRun(mode);
    }

    public static void Build(Scene scene, GameMode mode, Parts parts)
    {
        // Coils lying in one mode's world never turn up in another's.
        parts.Coils.coilsPrefsKey = mode.ProgressKey(CoilProgressStore.PrefsKey);
        var rules = scene.CreateNode("Mode Rules");
        rules.AddComponent<ModeTag>().mode = mode;
        // No ads means none offered in the shop either.
        parts.Shop.offerRewardedUnlock = mode.Ads;
        if (mode.Goal == ModeGoal.AllIslands)
        {
            var recorder = rules.AddComponent<ModeProgressRecorder>();
            recorder.mode = mode;
            recorder.shapes = parts.Shapes;
        }
        if (mode.TimeLimitSeconds > 0f) BuildClock(rules, mode, parts);
        if (mode.RegrowSeconds > 0f)
        {
            var regrowth = rules.AddComponent<MudRegrowth>();
            regrowth.mudSurface = parts.Mud;
            regrowth.intervalSeconds = mode.RegrowSeconds;
            regrowth.radius = mode.RegrowRadius;
        }
        if (mode.MeteorSeconds > 0f) BuildMeteors(scene, rules, mode, parts);
        if (mode.Goal == ModeGoal.SandScore) BuildScore(rules, mode, parts);
    }

    private static void BuildMeteors(Scene scene, Node rules, GameMode mode, Parts parts)
    {
        var shower = rules.AddComponent<MeteorShower>();
        shower.mudSurface = parts.Mud;
        shower.shapes = parts.Shapes;
        shower.intervalSeconds = mode.MeteorSeconds;
        shower.radius = mode.MeteorRadius;

        var lit = Shader.Find(ShaderNames.Lit)!;
        var meteor = PropKit.MeshProp(scene, "Meteor", null, Vector3.Zero, PropMeshes.Rock(0.55f, 977, new Color(0.5f, 0.34f, 0.22f), "Meteor"), new Material(lit) { Name = "Meteor" }).Node;
        var trail = scene.CreateNode("Meteor Trail", meteor);
        ParticlePresets.DustLoop(trail);
        shower.meteor = meteor;

        var splash = scene.CreateNode("Meteor Splash");
        shower.splash = ParticlePresets.MeteorSplash(splash);
        var thud = splash.AddComponent<Grindle.Engine.Audio.AudioSource>();
        thud.Clip = GameSounds.Deposit;
        thud.PlayOnStart = false;
        thud.Volume = 0.9f;
        shower.impactAudio = thud;
    }

    private static void BuildScore(Node rules, GameMode mode, Parts parts)
    {
        var ui = new FrontEndUi();
        var bar = FrontEndUi.Rect(parts.Hud.Canvas.Node, "Score Bar", new(0.5f, 1f), new(0f, -150f), new(560f, 84f));
        ui.Panel(bar, new Color(0.07f, 0.09f, 0.15f, 0.8f)).RaycastTarget = false;
        MessageBarUnderModeBar(parts.Hud.Canvas.Node);
        var text = FrontEndUi.Text(bar.Node, "Score Text", "Sold 0 kg", 40f, new(0.5f, 0.5f), Vector2.Zero, new(540f, 70f), bold: true);
        var score = rules.AddComponent<SandScore>();
        score.mode = mode;
        score.sellMachine = parts.Machine;
        score.scoreText = text;
    }

    /// <summary>A run that starts from nothing forgets the last run's cash, tools and islands (never the best).</summary>
    private static void ForgetRun(GameMode mode)
    {
        if (mode.IsHome) return;
        Prefs.DeleteKeysWithPrefix(mode.KeyPrefix);
        Prefs.DeleteKeysWithPrefix(CleanShapeSystem.PrefsKeyPrefix + mode.ShapeSaveId + "_");
        Prefs.DeleteKeysWithPrefix(OpenGroundStore.PrefsKeyPrefix + mode.ShapeSaveId + "_");
    }

    private static void BuildClock(Node rules, GameMode mode, Parts parts)
    {
        var ui = new FrontEndUi();
        var hud = parts.Hud.Canvas.Node;
        var bar = FrontEndUi.Rect(hud, "Clock Bar", new(0.5f, 1f), new(0f, -150f), new(560f, 84f));
        ui.Panel(bar, new Color(0.07f, 0.09f, 0.15f, 0.8f)).RaycastTarget = false;
        MessageBarUnderModeBar(hud);
        var timer = FrontEndUi.Text(bar.Node, "Clock Text", $"{ModeProgress.Clock(mode.TimeLimitSeconds)}   $0 / ${mode.CashTarget}", 44f, new(0.5f, 0.5f), Vector2.Zero, new(540f, 70f), bold: true);
        var countdown = FrontEndUi.Text(hud, ClockCountdownName, "3", 220f, new(0.5f, 0.5f), new(0f, 120f), new(700f, 260f), bold: true, color: FrontEndUi.Accent);

        var layer = FrontEndUi.Fill(hud, "Clock Results");
        var canvas = layer.Node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ResultsSortingOrder;
        layer.Node.AddComponent<UiRaycaster>();
        ui.Backdrop(layer.Node, "Dim");
        var card = FrontEndUi.Rect(layer.Node, "Card", new(0.5f, 0.5f), Vector2.Zero, new(900f, 520f));
        // A panel fits the safe area on its own; counted among the HUD's pieces it overlapped them and shrank the HUD.
        UiKit.FitSafeArea(card);
        ui.Panel(card, FrontEndUi.PanelColor);
        var title = FrontEndUi.Text(card.Node, "Title", "Time's up", 64f, new(0.5f, 1f), new(0f, -80f), new(820f, 90f), bold: true, color: FrontEndUi.Accent);
        var text = FrontEndUi.Text(card.Node, "Text", "", 34f, new(0.5f, 1f), new(0f, -210f), new(820f, 140f), color: FrontEndUi.Muted);
        var loaders = parts.Loaders;
        ui.Button(card.Node, "Play Again Button", "Play again", new(0.5f, 0f), new(-190f, 90f), new(340f, 100f), FrontEndUi.Accent, loaders.Replay, 38f);
        ui.Button(card.Node, "Results Menu Button", "Main Menu", new(0.5f, 0f), new(190f, 90f), new(340f, 100f), FrontEndUi.Secondary, loaders.ToMenu, 36f);
        layer.Node.SetActive(false);

        var run = rules.AddComponent<ClockRun>();
        run.mode = mode;
        run.cash = parts.Cash;
        run.player = parts.Player;
        run.timerText = timer;
        run.countdownText = countdown;
        run.resultsPanel = layer.Node;
        run.resultsTitle = title;
        run.resultsText = text;
    }

    /// <summary>
    /// The coil system's message bar ("You need to throw first") sits under the cash bar, where this mode's own
    /// bar stands: it goes under that one, so the two never cover each other and the HUD keeps the player's UI size.
    /// </summary>
    private static void MessageBarUnderModeBar(Node hud)
    {
        if (hud.FindDeep(SandCoilHierarchyBuilder.NotificationBarName)?.GetComponent<RectTransform>() is { } message)
            message.AnchoredPosition = new Vector2(message.AnchoredPosition.X, -244f);
    }

    /// <summary>A small lamp on the tool's head and the pool of light it throws ahead.</summary>
    public static void AddToolLamp(Scene scene, Node toolRoot, Node tip, Shader lit, Camera view)
    {
        var body = PropKit.MeshProp(scene, "Lamp", toolRoot, tip.LocalPosition + new Vector3(0f, 0.16f, 0.02f),
            PropMeshes.Cylinder(0.035f, 0.07f, 10, new Color(0.22f, 0.22f, 0.24f), "Lamp Body"), new Material(lit) { Name = "Lamp Body" });
        body.Node.LocalRotation = Grindle.Engine.Mathematics.Rotations.Euler(70f, 0f, 0f);
        PropKit.MeshProp(scene, "Lamp Glass", body.Node, new Vector3(0f, 0.04f, 0f),
            PropMeshes.Cylinder(0.03f, 0.012f, 10, Color.White, "Lamp Glass"), new Material(Shader.Find(ShaderNames.UnlitColor)!) { Name = "Lamp Glass", Color = new Color(1f, 0.92f, 0.7f, 1f) });
        var lamp = toolRoot.AddComponent<ToolLamp>();
        lamp.viewCamera = view;
    }
}
