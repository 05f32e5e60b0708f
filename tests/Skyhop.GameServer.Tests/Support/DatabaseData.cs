using System.Reflection;
using Skyhop.GameServer.Data;
using Xunit.Sdk;

namespace Skyhop.GameServer.Tests.Support;

/// <summary>Runs a theory on SQLite.</summary>
public sealed class SqliteDataAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[DatabaseKind.Sqlite]];
}

/// <summary>
/// Runs a theory on PostgreSQL when SKYHOP_TEST_POSTGRES names a server the tests may create databases on;
/// otherwise the case is reported skipped with the reason.
/// </summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public const string Variable = "SKYHOP_TEST_POSTGRES";

    public PostgresDataAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"PostgreSQL is not available here: {Variable} is not set (.ci/run starts a throwaway server and sets it).";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[DatabaseKind.Postgres]];
}
