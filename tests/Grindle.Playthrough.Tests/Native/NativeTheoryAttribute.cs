namespace Grindle.Playthrough.Tests.Native;

/// <summary>
/// A test of the native build; skipped, saying why, where its compiler tools are missing — except under CI
/// (CI=true), where a missing tool fails the test instead of hiding it.
/// </summary>
public sealed class NativeTheoryAttribute : TheoryAttribute
{
    public NativeTheoryAttribute()
    {
        if (NativeBuild.Missing is { } why && !NativeBuild.Required)
            Skip = $"The native build cannot be made here: {why}.";
    }
}
