namespace Brevalon.Engine;

/// <summary>
/// Process-wide state that the game keeps (service singletons, static events) registers a reset here; a
/// host starting a new world runs every reset, so that one world's leftovers never reach the next.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> s_resets = new();
    private static readonly object s_gate = new();

    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_gate)
        {
            if (!s_resets.Contains(reset)) s_resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_gate) resets = s_resets.ToArray();
        foreach (var r in resets) r();
    }
}
