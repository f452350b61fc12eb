using Grindle.Engine.Storage;

namespace Grindle.PrefsWriter;

/// <summary>The keys of one snapshot. The tests link this file so both sides agree on the layout.</summary>
public static class SnapshotLayout
{
    public const string GenKey = "gen";
    public const string StringKey = "s";
    public const string FloatKey = "f";
    public const int IntKeyCount = 20;

    public static string IntKey(int i) => "k" + i;

    // Padded so every save rewrites a few hundred bytes, not just a handful.
    public static string StringFor(int gen) => ("gen-" + gen).PadRight(200, '.');

    public static float FloatFor(int gen) => gen * 0.25f;

    public static void Write(IPrefsStore store, int gen)
    {
        for (int i = 0; i < IntKeyCount; i++) store.SetInt(IntKey(i), gen);
        store.SetString(StringKey, StringFor(gen));
        store.SetFloat(FloatKey, FloatFor(gen));
        store.SetInt(GenKey, gen);
    }
}
