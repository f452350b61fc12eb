using System.Text.Json;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Platform.Review;

/// <summary>
/// Our stand-in for the store's review service: a request always yields a ticket; launching shows our own
/// review overlay. Each request and each answer (the stars given, or none) goes as one JSON line into
/// <see cref="FileName"/> under the data folder.
/// </summary>
public sealed class LocalReviewService : IInAppReviewService
{
    public const string FileName = "reviews.jsonl";

    private readonly string _file;
    private int _nextTicket = 1;

    public LocalReviewService(string dataDir) => _file = Path.Combine(dataDir, FileName);

    public string FilePath => _file;

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        var ticket = new ReviewTicket(_nextTicket++);
        Record("request", ticket.Id, null);
        op.Complete(ticket);
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        var op = new ReviewOperation();
        if (EngineContext.CurrentOrNull?.Scenes.ActiveScene is null)
        {
            op.Fail("no scene to show the review in");
            return op;
        }
        ReviewOverlay.Show(stars =>
        {
            Record(stars > 0 ? "stars" : "dismissed", ticket.Id, stars > 0 ? stars : null);
            op.Complete(ticket);
        });
        return op;
    }

    private void Record(string kind, int ticket, int? stars)
    {
        try
        {
            OwnerOnly.CreateDirectory(Path.GetDirectoryName(_file)!);
            var line = JsonSerializer.Serialize(new ReviewLine(kind, ticket, stars, WallClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture)), ReviewLineJson.Default.ReviewLine);
            // One write of the whole line, owner-only like the other records.
            using (var stream = new FileStream(_file, OwnerOnly.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)))
                stream.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            OwnerOnly.Restrict(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LocalReviewService: could not record the review ({e.Message}).");
        }
    }
}
