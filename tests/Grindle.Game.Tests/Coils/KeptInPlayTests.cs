using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Coils;

/// <summary>
/// The open ground and the coils are written during play, not only when the player leaves: a few seconds after
/// something changed, in one save, never faster than the writer's interval, never when nothing is new — and a
/// write still on its way never lands after a newer one (a sale's) or after a progress reset.
/// </summary>
public sealed class KeptInPlayTests : IDisposable
{
    private readonly FrontEndFixture _f;
    private readonly SaveRecorder _store;
    private string _groundKey = "";

    public KeptInPlayTests()
    {
        _f = new FrontEndFixture();
        var inner = new MemoryPrefsStore();
        // Past the tutorial, with the first tool in the hand.
        inner.SetInt("Grindle_TutorialDone", 1);
        inner.SetString("Grindle_OwnedTools", "0");
        inner.SetInt("Grindle_EquippedTool", 0);
        _store = new SaveRecorder(inner, Describe);
        _f.Context.Prefs = _store;
        GameScenes.RegisterAll(_f.Context.Scenes);
        _f.Context.Scenes.LoadImmediately("Gameplay");
        _f.Frames(3);
        _groundKey = Shapes.OpenGroundKey;
        // What loading saved is not play.
        _f.Seconds(5f);
        _store.Saved.Clear();
    }

    public void Dispose() => _f.Dispose();

    private string Describe(IPrefsStore s) => "ground " + s.GetString(_groundKey).GetHashCode() + " coils " + s.GetString(CoilProgressStore.PrefsKey);

    private string StoredGround => _store.GetString(_groundKey);

    /// <summary>The coils' text for what lies in the world and the hand now.</summary>
    private static string LiveCoils()
    {
        var world = new List<Vector3>();
        Coils.CaptureCoils(world, out int carried, out int inMachine, out float barKg);
        return CoilProgressStore.EncodeForStore(new System.Text.StringBuilder(), carried, inMachine, world, barKg);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, at most a minute of game time; a write whose encoding is
    /// still on its pool thread is waited for now and then (on a busy machine that thread may lag the frames).
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 3600 && !done(); i++)
        {
            _f.Frames(1);
            if (i % 30 == 29) Writer.Settle();
        }
    }

    /// <summary>Lets every change made so far reach the store: the write on its way lands, and the one after it.</summary>
    private void SettleAll()
    {
        for (int i = 0; i < 2; i++)
        {
            Writer.Settle();
            _f.Seconds(KeptProgressWriter.DefaultInterval + 1f);
        }
        Writer.Settle();
    }

    /// <summary>Runs <paramref name="seconds"/> frame by frame; the real time of each write the writer stored.</summary>
    private List<float> RunNotingWrites(float seconds)
    {
        var at = new List<float>();
        int writes = Writer.Writes;
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++)
        {
            _f.Frames(1);
            if (Writer.Writes == writes) continue;
            writes = Writer.Writes;
            at.Add(Time.UnscaledTime);
        }
        return at;
    }

    private static CleanShapeSystem Shapes => Component.FindFirst<CleanShapeSystem>()!;
    private static SandCoilSystem Coils => Component.FindFirst<SandCoilSystem>()!;
    private static KeptProgressWriter Writer => Component.FindFirst<KeptProgressWriter>()!;

    private static void Clean(int stroke)
    {
        var surface = Component.FindFirst<MudCleanSurface>()!;
        var c = Shapes.GetIsland(0).centerLocal;
        var p = surface.Node.TransformPoint(new Vector3(c.X + stroke * 0.3f, 0f, c.Y));
        surface.PaintWorldPoint(new Vector3(p.X, surface.SampleFloorY(p), p.Z), 0.5f, 1f, -1f);
    }

    private void SpawnCoil()
    {
        Coils.AddSandKg(1000f);
        _f.Frames(40); // the flight out lands
    }

    [Theory]
    [InlineData("clean")]
    [InlineData("coil")]
    [InlineData("pick")]
    [InlineData("sand in the bar")]
    public void A_change_in_play_is_written_within_a_few_seconds_without_leaving(string change)
    {
        string groundBefore = StoredGround;
        if (change == "pick")
        {
            SpawnCoil();
            SettleAll();
            groundBefore = StoredGround;
            _store.Saved.Clear();
            var lying = new List<SandCoil>();
            Coils.CollectPickableWorldCoils(lying);
            Assert.NotEmpty(lying);
            Coils.TryPick(lying[0]);
            _f.Frames(30);
            Assert.Equal(1, Coils.HeldCoilCount);
        }
        else if (change == "coil") SpawnCoil();
        else if (change == "sand in the bar")
        {
            Coils.AddSandKg(1.5f);
            Assert.Equal(1.5f, Coils.SandKg, 3); // the tool took the sand (else there is nothing new to write)
        }
        else Clean(0);
        // Within a minute of play at the latest (the writer's interval is seconds): no leaving, no quitting.
        if (change == "clean") RunUntil(() => StoredGround.Length > 0 && StoredGround != groundBefore);
        else RunUntil(() => LiveCoils() == _store.GetString(CoilProgressStore.PrefsKey));
        Assert.True(_store.Saved.Count > 0, "nothing was saved");
        if (change == "clean")
        {
            Assert.NotEqual(groundBefore, StoredGround);
            Assert.NotEmpty(StoredGround);
        }
        else Assert.Equal(LiveCoils(), _store.GetString(CoilProgressStore.PrefsKey));
    }

    [Fact]
    public void A_coil_made_in_a_scenes_first_seconds_is_written_too()
    {
        // A fresh scene, and a coil before the writer's first write is due: the coils read back at the start are
        // what counts as stored, not what lies there when the first write comes round.
        _f.Context.Scenes.LoadImmediately("Gameplay");
        float loadedAt = Time.UnscaledTime;
        _f.Frames(3);
        SpawnCoil();
        Assert.True(Time.UnscaledTime - loadedAt < KeptProgressWriter.DefaultInterval, "the coil came after the first write was due");
        RunUntil(() => LiveCoils() == _store.GetString(CoilProgressStore.PrefsKey));
        Assert.Equal(LiveCoils(), _store.GetString(CoilProgressStore.PrefsKey));
    }

    [Fact]
    public void Nothing_new_writes_nothing_and_steady_cleaning_writes_no_faster_than_the_interval()
    {
        _f.Seconds(20f);
        Assert.Empty(_store.Saved);

        var writes = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            Clean(i % 8);
            writes.AddRange(RunNotingWrites(0.5f));
        }
        Assert.NotEmpty(writes);
        for (int i = 1; i < writes.Count; i++)
            Assert.True(writes[i] - writes[i - 1] >= KeptProgressWriter.DefaultInterval - 0.001f, $"writes at {writes[i - 1]} and {writes[i]} s");
        // Then, once what was cleaned is stored, it stops with the cleaning.
        SettleAll();
        Assert.Empty(RunNotingWrites(20f));
    }

    [Theory]
    [InlineData("sale")]
    [InlineData("reset")]
    public void A_write_on_its_way_never_lands_after_a_newer_one_or_a_reset(string what)
    {
        SpawnCoil();
        Clean(0);
        Writer.interval = 0f;
        _f.Frames(1); // the copies are taken and go off to be encoded
        Writer.interval = 1000f;
        if (what == "sale")
        {
            // In the same frame coils change and are written at once, inside one save (a sale does that): the
            // newer text stays.
            Coils.AddSandKg(1000f);
            using (Prefs.Batch()) Coils.SaveCoils();
            string after = _store.Now;
            _f.Seconds(2f);
            Assert.Equal(after, _store.Now);
            Assert.Equal(after, _store.Saved[^1]);
        }
        else
        {
            Prefs.DeleteKeysWithPrefix("Grindle_");
            Shapes.DiscardUnsavedGround();
            Coils.DiscardUnsavedCoils();
            Prefs.Save();
            _f.Seconds(2f);
            Writer.Settle(); // the write on its way has landed (or stored nothing)
            Assert.Equal((false, false), (_store.HasKey(_groundKey), _store.HasKey(CoilProgressStore.PrefsKey)));
        }
    }
}
