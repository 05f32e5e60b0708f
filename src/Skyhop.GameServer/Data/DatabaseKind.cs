namespace Skyhop.GameServer.Data;

/// <summary>The two databases the server runs on.</summary>
public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
