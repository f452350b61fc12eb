using Grindle.Engine.Storage;
using Grindle.FrontEnd;

namespace Grindle.Game.Tests.FrontEnd;

public sealed class SaveStatusNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_notice_is_up_exactly_while_progress_is_not_being_kept()
    {
        using var game = new GameFixture();
        using var file = SqlitePrefsStore.Open(Path.Combine(_dir, "prefs.db"));
        Assert.True(file.IsPersistent);
        var memory = new MemoryPrefsStore();

        game.Context.Prefs = memory;
        var notice = SaveStatusNotice.Create(game.Context.Scenes);
        game.Frames(1);
        Assert.True(notice.IsShown);
        Assert.True(notice.panel!.ActiveInHierarchy);

        // The store comes good (say a lock was released): the notice goes, and comes back when it fails again.
        game.Context.Prefs = file;
        game.Frames(1);
        Assert.False(notice.IsShown);
        Assert.False(notice.panel.ActiveInHierarchy);

        game.Context.Prefs = memory;
        game.Frames(1);
        Assert.True(notice.panel.ActiveInHierarchy);
        // It survives a scene change with everything else that is kept.
        Assert.Same(game.Context.Scenes.Persistent, notice.Node.OwnerScene);
    }
}
