using Brevalon.Engine;

namespace Brevalon.TestSupport;

/// <summary>Makes a preferences store refuse writes the way a read-only database does, and lets it write again.</summary>
public static class StoreTrouble
{
    public static void RefuseWrites(SqlitePreferencesStore store) => store.PragmaForTests("query_only = 1");

    public static void AllowWrites(SqlitePreferencesStore store) => store.PragmaForTests("query_only = 0");
}
