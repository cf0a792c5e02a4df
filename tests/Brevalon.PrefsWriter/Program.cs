using Brevalon.Engine;

// Usage: Brevalon.PrefsWriter DATA_DIR PREFIX COUNT   (COUNT 0: write until killed)
// Prints "committed N" after each write has committed, so that a test knows what must survive a kill.
if (args.Length != 3 || !int.TryParse(args[2], out var count))
{
    Console.Error.WriteLine("usage: Brevalon.PrefsWriter DATA_DIR PREFIX COUNT");
    return 2;
}
using var store = new SqlitePreferencesStore(args[0]);
var prefix = args[1];
for (int i = 0; count == 0 || i < count; i++)
{
    store.SetInt($"{prefix}{i}", i);
    store.SetString($"{prefix}{i}.text", $"value {i}");
    Console.Out.WriteLine($"committed {i}");
    Console.Out.Flush();
}
return 0;
