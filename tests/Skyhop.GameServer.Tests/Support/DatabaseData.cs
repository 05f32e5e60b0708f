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

/// <summary>
/// A table of cases (a static member of the test class) run on one database: the kind comes first in each row.
/// On PostgreSQL without SKYHOP_TEST_POSTGRES the rows are reported skipped with the reason.
/// </summary>
public sealed class DatabaseMemberDataAttribute : DataAttribute
{
    private readonly DatabaseKind _kind;
    private readonly string _member;

    public DatabaseMemberDataAttribute(DatabaseKind kind, string member)
    {
        _kind = kind;
        _member = member;
        if (kind == DatabaseKind.Postgres && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)))
        {
            Skip = $"PostgreSQL is not available here: {PostgresDataAttribute.Variable} is not set (.ci/run starts a throwaway server and sets it).";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        object? table = testMethod.DeclaringType!.GetMethod(_member, BindingFlags.Public | BindingFlags.Static)?.Invoke(null, null)
            ?? throw new InvalidOperationException($"{testMethod.DeclaringType.Name}.{_member} is not a public static method giving the cases.");
        foreach (object[] row in (IEnumerable<object[]>)table)
        {
            yield return [_kind, .. row];
        }
    }
}
