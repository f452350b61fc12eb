using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.FrontEnd;

/// <summary>Reads a stored volume defensively: a value that is no number, of another type or outside 0..1 becomes a sane one with a warning.</summary>
public static class StoredVolume
{
    public static float Clamp(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>The stored volume under <paramref name="key"/>, or <paramref name="fallback"/> when absent or unusable.</summary>
    public static float Read(string key, float fallback)
    {
        fallback = float.IsFinite(fallback) ? Math.Clamp(fallback, 0f, 1f) : 1f;
        if (!Prefs.HasKey(key)) return fallback;
        float v = Prefs.GetFloat(key, float.NaN);
        if (!float.IsFinite(v))
        {
            Log.Warning($"AudioManager: stored \"{key}\" is not a volume; using {fallback:0.##}.");
            return fallback;
        }
        if (v < 0f || v > 1f)
        {
            float c = Math.Clamp(v, 0f, 1f);
            Log.Warning($"AudioManager: stored \"{key}\" = {v} is outside 0..1; using {c:0.##}.");
            return c;
        }
        return v;
    }
}
