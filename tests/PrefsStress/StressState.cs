using Forecourt.Engine.Storage;

namespace Forecourt.PrefsStress;

/// <summary>One numbered state spread over keys of every type, large enough that a write takes a while.</summary>
public static class StressState
{
    public const string IterationKey = "iteration";
    private const int IntKeys = 40;
    private static readonly string Padding = new('x', 64 * 1024);

    public static int Iteration(PreferencesStore store) => store.GetInt(IterationKey, 0);

    public static void Write(PreferencesStore store, int i)
    {
        store.SetInt(IterationKey, i);
        store.SetFloat("half", i * 0.5f);
        for (var k = 0; k < IntKeys; k++) store.SetInt("k" + k, i * 7 + k);
        store.SetString("text", Padding + i);
    }

    /// <summary>Null when every key belongs to the same state; else what is inconsistent.</summary>
    public static string? Check(PreferencesStore store)
    {
        var i = Iteration(store);
        if (i == 0) return store.Count == 0 ? null : "keys without an iteration";
        if (store.GetFloat("half", -1f) != i * 0.5f) return $"half does not match iteration {i}";
        for (var k = 0; k < IntKeys; k++)
            if (store.GetInt("k" + k, -1) != i * 7 + k) return $"k{k} does not match iteration {i}";
        if (store.GetString("text", "") != Padding + i) return $"text does not match iteration {i}";
        return null;
    }
}
