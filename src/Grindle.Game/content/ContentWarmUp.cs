namespace Grindle.Content;

/// <summary>
/// Makes the biggest generated content on worker threads: the three ground detail textures (the gameplay
/// scene's) and the music (every front-end scene's). Each is pure computation from fixed seeds, so the result
/// is the same texel for texel and sample for sample; the scene that needs one takes it made, or waits only
/// for what is left. Called by the executable only: tests and tools make content when they ask for it.
/// </summary>
public static class ContentWarmUp
{
    private static int _started;

    /// <summary>Starts the work once per process; returns at once (even the thread pool starts on the worker).</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        new Thread(Prefetch) { IsBackground = true, Name = "Content warm-up" }.Start();
    }

    private static void Prefetch()
    {
        GroundTextures.Prefetch(GroundDetail.Regolith, GroundLooks.Seed);
        GroundTextures.Prefetch(GroundDetail.Mud, GroundLooks.Seed);
        GroundTextures.Prefetch(GroundDetail.Fresh, GroundLooks.Seed);
        GameSounds.PrefetchMusic();
    }
}
