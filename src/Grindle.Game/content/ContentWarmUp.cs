namespace Grindle.Content;

/// <summary>
/// Starts making the biggest generated content on worker threads as the game starts: the three ground
/// detail textures (the gameplay scene's) and the music (every front-end scene's). Each is pure
/// computation from fixed seeds, so the result is the same texel for texel and sample for sample; the
/// scene that needs one takes it made, or waits only for what is left. Called by the executable only:
/// tests and tools make content when they ask for it.
/// </summary>
public static class ContentWarmUp
{
    public static void Start()
    {
        GameSounds.PrefetchMusic();
        GroundTextures.Prefetch(GroundDetail.Regolith, GroundLooks.Seed);
        GroundTextures.Prefetch(GroundDetail.Mud, GroundLooks.Seed);
        GroundTextures.Prefetch(GroundDetail.Fresh, GroundLooks.Seed);
    }
}
