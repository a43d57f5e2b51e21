namespace BrakmoorRun.RankingServer.Tests;

/// <summary>A test that needs PostgreSQL; skipped, saying how to run it, when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestDatabase.PostgresWanted)
        {
            Skip = TestDatabase.SkipReason;
        }
    }
}
